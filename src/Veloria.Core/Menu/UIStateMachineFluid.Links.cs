namespace Veloria.Menu;

// The link actions of the contact and tutorial rows, the rate prompt and the other-apps panel.
public sealed partial class UIStateMachineFluid
{
    public LinkTargets links = new();

    public void openAppstore() => openLink(links.storePage);

    public void sendMail() => openLink(links.supportMail);

    void openFacebook() => openLink(links.communityChat);

    internal void openTutorial() => openLink(links.tutorialVideo);

    /// <summary>Opens the store page of the other app with this key; an unknown key does nothing.</summary>
    public void openApp(string key)
    {
        if (links.OfferedApps.FirstOrDefault(app => app.Key == key) is { } app) openLink(app.Address);
    }

    void openLink(string address)
    {
        if (!LinkTargets.IsOpenable(address))
        {
            Log.Error("Link not opened: \"" + address + "\" is not a web or mail address");
            return;
        }
        if (!Platform.Links.Open(address)) notify("Link not opened", "No browser or mail program took " + address);
    }
}
