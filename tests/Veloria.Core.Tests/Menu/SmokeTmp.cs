/*
 * Writes a description of the opened menu and the scene's log lines to two files under /tmp for
 * reading by hand.
 */
namespace Veloria.Tests.Menu;
public class SmokeTmp
{
    [Fact]
    public void Dump()
    {
        using var scene = MenuScene.Start();
        scene.Toggle.open();
        scene.Frame();
        File.WriteAllText("/tmp/dump.json", Veloria.Menu.MenuDump.Describe(scene.Menu, scene.Toggle).ToString());
        File.WriteAllLines("/tmp/log.txt", scene.Log.Lines);
    }
}
