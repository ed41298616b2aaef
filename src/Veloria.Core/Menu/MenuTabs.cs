/*
 * Lists the sections each menu tab shows and the preference names the menu stores values under.
 * The section arrays are filled from the catalogue once, when the class is initialised, and not
 * recomputed afterwards.
 */
using Veloria.Settings;

namespace Veloria.Menu;

/// <summary>The menu's three tabs and the sections each shows (<see cref="SectionCatalogue"/>). "Preset" stands for the preset block.</summary>
public static class MenuTabs
{
    public const string Look = SectionTabs.Look, Behaviour = SectionTabs.Behaviour, Sound = SectionTabs.Sound;

    public static readonly string[] Keys = [Look, Behaviour, Sound];

    public const string PresetBlock = "Preset";

    public static readonly string[] LookSections = [PresetBlock, .. SectionCatalogue.OnTab(Look)];

    public static readonly string[] BehaviourSections = [.. SectionCatalogue.OnTab(Behaviour)];

    public static readonly string[] SoundSections = [.. SectionCatalogue.OnTab(Sound)];
}

/// <summary>Preferences-store keys of the menu host.</summary>
public static class MenuKeys
{
    /// <summary>
    /// Saved values are looked up by these exact strings, capitals included, so changing one loses
    /// what was stored under it.
    /// </summary>
    public const string SelectedTab = "selectedTab";
    public const string TimePlayed = "timePlayed";
    public const string ShowedAdBefore = "showedAdBefore";
    public const string MusicPaused = Veloria.Audio.AudioKeys.MusicPaused;
    public const string Mic = Veloria.Audio.AudioKeys.Mic;
    public const string WallpaperHint = "wallpaperHint";
    public const string DateInitialized = "DateInitialized";
    public const string AskedForRate = "askedForRate";
    /// <summary>
    /// Set to 1 by the IGNORE button of the AnimateButStopped dialog; GOT IT leaves it alone.
    /// </summary>
    public const string AnimateButStoppedHint = "AnimateButStoppedHint";
}
