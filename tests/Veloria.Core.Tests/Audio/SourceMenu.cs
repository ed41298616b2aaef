/*
 * Builds menu events for the Music section and plays them through one MenuScriptPlayer on the
 * scene's menu object.
 */
using Veloria.Menu;

namespace Veloria.Tests.Audio;

/// <summary>The sound tab's source row worked through the menu's script player, as a person would.</summary>
static class SourceMenu
{
    public static MenuScriptEvent Select(string title) => new(MenuScriptEvent.Select) { Section = "Music", Param = "Source", Title = title };

    public static SoundScene OnSoundTab(SoundScene scene)
    {
        // An existing player is reused. Play below expects one to be there, so OnSoundTab has to
        // run before it.
        var player = scene.Menu.GameObject.GetComponent<MenuScriptPlayer>() ?? scene.Menu.GameObject.AddComponent(new MenuScriptPlayer([]));
        player.Play(new MenuScriptEvent(MenuScriptEvent.Open));
        player.Play(new MenuScriptEvent(MenuScriptEvent.Tab) { TabKey = MenuTabs.Sound });
        return scene;
    }

    public static void Play(SoundScene scene, MenuScriptEvent e) => scene.Menu.GameObject.GetComponent<MenuScriptPlayer>()!.Play(e);
}
