using System.Collections;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.UserInterface;

namespace Veloria.Audio.Output;

/// <summary>
/// The sound as it leaves the app: the master volume ("Music" › "Enabled" and "Volume"), the device it plays on
/// ("Output device"), and the device lists the menu offers for that row and for "Microphone", kept up to date
/// while devices are plugged in and out. Binds to the settings' entries, so a change from the menu, a reset or
/// an import all take effect the same way.
/// </summary>
public sealed class SoundOutput : Component
{
    public const string ObjectName = "SoundOutput";
    public const string Section = "Music";
    public const string EnabledName = "Enabled", VolumeName = "Volume", OutputName = "Output device", MicrophoneName = "Microphone";

    /// <summary>The first choice of both device rows; its value is empty.</summary>
    public const string SystemDefault = "System default";

    /// <summary>How often the device lists are looked at for a device plugged in or out.</summary>
    public const float DeviceCheckSeconds = 2;

    public NavierStokesSettings? settings;

    BoolParameter? enabled;
    FloatParameter? volume;
    ChoiceParameter? output;

    /// <summary>The master gain of a "Volume" value: its square, so the slider's middle sounds about half as loud (−12 dB).</summary>
    public static float MasterGain(bool soundOn, float volume) => soundOn ? Math.Clamp(volume, 0, 1) * Math.Clamp(volume, 0, 1) : 0;

    /// <summary>A device row's value: the device's name, or empty for the system's default.</summary>
    public static string? DeviceName(ChoiceParameter row) => row.ChoiceValue.Value is { Length: > 0 } name ? name : null;

    public static void Build(Scene scene, NavierStokesSettings settings) =>
        scene.CreateObject(ObjectName).AddComponent(new SoundOutput { settings = settings });

    protected internal override void Awake()
    {
        settings ??= Host.RequireMainCamera().RequireComponent<NavierStokesSettings>();
        if (settings == null) return;
        var parameters = settings.Parameters;
        enabled = parameters.Bool(Section, EnabledName);
        volume = parameters.Float(Section, VolumeName);
        output = parameters.Choice(Section, OutputName);
        enabled.Changed += ApplyVolume;
        volume.Changed += ApplyVolume;
        output.Changed += ApplyDevice;
        // Before the menu is built, so its rows offer the devices there are now.
        RefreshDeviceLists(rebuildMenu: false);
        ApplyVolume();
        ApplyDevice();
    }

    protected internal override void Start() => StartRoutine(WatchDevices());

    IEnumerator WatchDevices()
    {
        while (true)
        {
            yield return new WaitForSeconds(DeviceCheckSeconds);
            RefreshDeviceLists(rebuildMenu: true);
        }
    }

    void ApplyVolume()
    {
        if (Host.Audio is not { } audio || enabled == null || volume == null) return;
        // A document from before the volume row plays at full volume.
        var level = volume.Entry.IsNull ? 1 : volume.Value;
        audio.MasterVolume = MasterGain(enabled.Value, level);
    }

    void ApplyDevice()
    {
        if (output != null) Platform.AudioOutput?.UseDevice(DeviceName(output));
    }

    /// <summary>Offers the devices there are now in both rows; a stored choice of a device that is away stays stored.</summary>
    public void RefreshDeviceLists(bool rebuildMenu)
    {
        if (settings == null) return;
        var changed = Offer(OutputName, Platform.AudioOutput?.Devices ?? []);
        changed |= Offer(MicrophoneName, Platform.AudioInput?.Devices ?? []);
        if (!changed) return;
        settings.saveSettings();
        if (rebuildMenu) Host.MenuView()?.createMenuItems();
    }

    bool Offer(string row, IReadOnlyList<string> devices)
    {
        var entry = settings!.settingsObj["sections"][Section][row];
        if (entry.IsNull) return false;
        var all = new JsonArray();
        all.Add(Choice(SystemDefault, ""));
        foreach (var device in devices.Distinct(StringComparer.Ordinal)) all.Add(Choice(device, device));
        if (all.ToString() == entry["all"].ToString()) return false;
        entry["all"] = all;
        return true;
    }

    static JsonNode Choice(string name, string value)
    {
        var choice = new JsonObject();
        choice["name"] = name;
        choice["value"] = value;
        return choice;
    }
}
