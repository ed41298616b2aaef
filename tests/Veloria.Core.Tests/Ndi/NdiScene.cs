/*
 * Builds the scene that the NDI tests share and gives them short ways to its parts. Start puts the
 * settings and the fake NDI layer in place before the menu scene starts, adds the optional feed
 * afterwards and opens the menu last. The other helpers look up the sender, the receiver, the
 * source list and the row names in the running scene.
 */
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Ndi;
using Veloria.Tests.Fakes;
using Veloria.Tests.Menu;
using Veloria.Tests.Simulation;

namespace Veloria.Tests.Ndi;

/// <summary>The main scene on the behaviour tab with a fake NDI layer and, once asked for, a fake result-image feed.</summary>
internal static class NdiTestScene
{
    public static MenuScene Start(FakeNdi ndi, string background = "Black", FakeResultImageFeed? feed = null, string source = "")
    {
        var scene = MenuScene.Start(d => SimScene.SetBackground(d["sections"], background), prepare: fakes =>
        {
            fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour");
            if (source.Length > 0) fakes.Preferences.SetString(NdiReceiver.SourceKey, source);
            fakes.Ndi = ndi;
        });
        if (feed != null)
        {
            // The feed can only be set once the sender exists, so the menu has already been built
            // by then; createMenuItems builds it again with ndiCanSend on.
            Sender(scene).feed = feed;
            scene.Menu.ndiCanSend = true;
            scene.Menu.createMenuItems();
        }
        scene.Toggle.open();
        return scene;
    }

    /// <summary>
    /// includeInactive lets the lookup find the object while it is switched off.
    /// </summary>
    public static NdiSender Sender(MenuScene scene) => scene.Host.Find(NdiSender.ObjectName, includeInactive: true)!.GetComponent<NdiSender>()!;
    public static NdiReceiver Receiver(MenuScene scene) => scene.Host.Find(NdiReceiver.ObjectName, includeInactive: true)!.GetComponent<NdiReceiver>()!;
    public static UiDropdown Sources(MenuScene scene) => scene.Menu.ndiUI!.Child<UiDropdown>(NdiPanels.SourcesName)!;

    public static IEnumerable<string> TypeChoices(MenuScene scene) =>
        scene.RowObject("Background", "Type").Child<HorizontalSelector>("Dropdown")!.items;

    /// <summary>
    /// Gives names such as "Output › NDI"; headings are left out, as they are no setting rows.
    /// </summary>
    public static IEnumerable<string> RowNames(MenuScene scene) =>
        scene.Rows.Where(r => r["kind"].Value != "heading").Select(r => r["section"].Value + " › " + r["param"].Value);
}
