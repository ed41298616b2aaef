/*
 * Checks NDI sending, receiving and its menu parts against FakeNdi, which lists sources, hands out
 * pictures and records what was sent. Menu events change the settings, and a played frame lets the
 * sender, the receiver and the panels act on them, so checks come after a Frame. Sending is tried
 * both with the scene's own read-back and with a feed that delivers a picture whenever the test
 * asks for one.
 */
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Ndi;
using Veloria.Tests.Fakes;
using static Veloria.Tests.Ndi.NdiTestScene;

namespace Veloria.Tests.Ndi;

public class NdiTests
{
    [Fact]
    public void A_missing_runtime_hides_exactly_the_ndi_rows_and_the_ndi_background()
    {
        using var with = Start(new FakeNdi(available: true), background: "NDI", feed: new FakeResultImageFeed());
        using var without = Start(new FakeNdi(available: false), background: "NDI", feed: new FakeResultImageFeed());

        // Except gives only a one-way difference, so the next line asks the other way round: the
        // scene without a runtime may not show rows that the other lacks.
        Assert.Equal(["Background › NDI Sender", "Output › NDI", "Output › NDI panel"], RowNames(with).Except(RowNames(without)).Order());
        Assert.Empty(RowNames(without).Except(RowNames(with)));
        // The information row stays when the runtime is missing, since its panel is what tells the
        // person about it.
        Assert.Contains("Output › About NDI", RowNames(without));
        Assert.Equal(["NDI"], TypeChoices(with).Except(TypeChoices(without)));
    }

    [Fact]
    public void Output_on_sends_the_result_image_read_back_by_the_scene()
    {
        var ndi = new FakeNdi();
        using var scene = Start(ndi);

        scene.Play(new MenuScriptEvent("toggle") { Section = "Output", Param = "NDI" });
        // No feed is set here, so the picture is read back from the scene's own output; the six
        // frames leave time for that to arrive.
        scene.Frame(6);

        Assert.NotEmpty(ndi.Sent);
        var result = scene.Sim.outputImage!.texture!;
        Assert.All(ndi.Sent, s => Assert.Equal((NdiSender.DefaultSourceName, result.Width, result.Height), s));
    }

    [Fact]
    public void Output_on_sends_the_fed_result_image_under_the_source_name_and_off_stops()
    {
        var ndi = new FakeNdi();
        var feed = new FakeResultImageFeed();
        using var scene = Start(ndi, feed: feed);

        scene.Play(new MenuScriptEvent("toggle") { Section = "Output", Param = "NDI" });
        scene.Frame();
        // Each delivery must cause exactly one send, so three deliveries give three entries of 64
        // by 36, the size the feed starts with.
        for (var i = 0; i < 3; i++) feed.Deliver();

        Assert.True(scene.Stored["sections"]["Output"]["NDI"]["current"].AsBool);
        Assert.Equal(Enumerable.Repeat((NdiSender.DefaultSourceName, 64, 36), 3), ndi.Sent);

        // The window's size changed: the copies follow the new result image.
        feed.ResultSize = (128, 72);
        // The sender picks up the new size during a frame, so one has to pass before the next
        // delivery.
        scene.Frame();
        feed.Deliver();
        Assert.Equal((NdiSender.DefaultSourceName, 128, 72), ndi.Sent[^1]);
        // Still 1 after the change of size: the sender has not attached a second time beside its
        // first attachment.
        Assert.Equal(1, feed.Attached);

        scene.Play(new MenuScriptEvent("toggle") { Section = "Output", Param = "NDI" });
        scene.Frame();
        feed.Deliver();
        // Three sends at the old size and one at the new make 4; the delivery made after switching
        // off adds none.
        Assert.Equal(4, ndi.Sent.Count);
        Assert.Equal(0, feed.Attached);
        Assert.Equal(1, ndi.StoppedSending);
    }

    [Fact]
    public void The_ndi_background_shows_the_newest_received_picture()
    {
        var ndi = new FakeNdi { Sources = { "STUDIO (Camera 1)" } };
        // A picture of 3 by 2 pixels with four bytes each, 24 bytes in all. The unusual size makes
        // it easy to recognise in the draw below.
        ndi.Pictures["STUDIO (Camera 1)"] = (Enumerable.Repeat((byte)200, 3 * 2 * 4).ToArray(), 3, 2);
        using var scene = Start(ndi, background: "NDI", source: "STUDIO (Camera 1)");
        scene.Frame(2);

        // Last takes the newest copy into the background target, as several frames may each have
        // drawn one.
        var copy = scene.Gpu.Draws.Last(d => d.Target?.Name == "backgroundImageNDI");
        Assert.Equal("SETIMAGE", copy.Pass);
        var picture = copy.Uniform("_background").Texture!;
        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.Equal(1f, copy.Uniform("intImage").Float);
        // The display shows the target the picture went into.
        var display = scene.Gpu.Draws.Last(d => d.Pass == "DISPLAY");
        Assert.Same(scene.Sim.backgroundImageNDI, display.Uniform("_background").Texture);
    }

    [Fact]
    public void Choosing_a_source_in_the_panel_sets_the_receiver_and_is_kept()
    {
        var ndi = new FakeNdi { Sources = { "A (One)", "B (Two)" } };
        using var scene = Start(ndi, background: "NDI");
        // The source list is part of a panel that this button opens, so it must be pressed before
        // a source can be chosen.
        scene.Play(new MenuScriptEvent("button") { Section = "Background", Label = "NDI" });
        scene.Frame();

        scene.Play(new MenuScriptEvent("ndiSource") { Title = "B (Two)" });
        scene.Frame();

        Assert.Equal("B (Two)", Receiver(scene).sourceName);
        Assert.Equal("B (Two)", scene.Preferences.String(NdiReceiver.SourceKey));
        // Storing the name is not enough: the NDI layer must really have been asked for pictures
        // from the new source.
        Assert.Contains("B (Two)", ndi.ReceivedFrom);
    }

    [Fact]
    public void The_source_list_keeps_the_chosen_name_when_it_disappears_and_shows_it_alone_on_an_empty_network()
    {
        var ndi = new FakeNdi { Sources = { "A (One)", "B (Two)" } };
        using var scene = Start(ndi, background: "NDI", source: "B (Two)");
        scene.Play(new MenuScriptEvent("button") { Section = "Output", Label = "NDI" });
        scene.Frame();
        Assert.Equal(["A (One)", "B (Two)"], Sources(scene).options);
        // Index 1 is "B (Two)", the name restored from the preferences and not a choice made in
        // this test.
        Assert.Equal(1, Sources(scene).value);

        ndi.Sources.Remove("B (Two)");
        ndi.Sources.Add("C (Three)");
        scene.Frame();
        // The vanished source is added again behind the ones found, so its index moves from 1 to 2
        // while the chosen text stays the same.
        Assert.Equal(["A (One)", "C (Three)", "B (Two)"], Sources(scene).options);
        Assert.Equal("B (Two)", Sources(scene).CurrentText);

        ndi.Sources.Clear();
        scene.Frame();
        Assert.Equal(["B (Two)"], Sources(scene).options);
        // With nothing found, the chosen name is the only option left and moves to index 0.
        Assert.Equal(0, Sources(scene).value);
        // The list's own changes are no choice of the person's.
        Assert.Equal("B (Two)", Receiver(scene).sourceName);
    }

    [Fact]
    public void An_open_source_list_is_left_as_it_is()
    {
        var ndi = new FakeNdi { Sources = { "A (One)" } };
        using var scene = Start(ndi);
        scene.Play(new MenuScriptEvent("button") { Section = "Output", Label = "NDI" });
        scene.Frame();
        // An expanded list is being read by the person, so the source added next must not change
        // its options while it is open.
        Sources(scene).expanded = true;

        ndi.Sources.Add("B (Two)");
        scene.Frame();

        Assert.Equal(["A (One)"], Sources(scene).options);
    }

    [Theory]
    [InlineData(true, "NDI SDK TEST 6.1.0")]
    [InlineData(false, "No NDI runtime was found")]
    public void About_ndi_says_which_runtime_is_in_use_or_where_to_get_one(bool available, string expected)
    {
        using var scene = Start(new FakeNdi(available));
        scene.Play(new MenuScriptEvent("button") { Section = "Output", Label = "Information" });
        scene.Frame();

        Assert.True(scene.Menu.ndiInfo!.ActiveInHierarchy);
        var text = scene.Menu.ndiInfo.ChildText("Text");
        Assert.Contains(expected, text);
        // The text names the place to get a runtime only when none was found.
        Assert.Equal(!available, text.Contains("ndi.video", StringComparison.Ordinal));

        scene.Play(new MenuScriptEvent("button") { Section = NdiPanels.InfoName, Label = "Done" });
        // The panel does not have to vanish at once; a second leaves time for it to close.
        scene.Seconds(1);
        Assert.False(scene.Menu.ndiInfo.ActiveSelf);
    }
}
