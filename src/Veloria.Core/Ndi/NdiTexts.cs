/*
 * Holds the wording of the NDI cards: fixed constants, and About, which picks one of two texts by
 * whether it is given a runtime and fills in the sender's default source name.
 */
namespace Veloria.Ndi;

/// <summary>What the NDI panels say.</summary>
public static class NdiTexts
{
    public const string PanelTitle = "NDI", AboutTitle = "About NDI";

    /// <summary>
    /// The promise that a chosen source stays listed is kept by SourceSelector.Update, which adds
    /// the receiver's name back when the finder no longer reports it.
    /// </summary>
    public const string PanelText =
        "Choose the source the background \"NDI\" shows. Sources of your network appear here as they are found; the one chosen stays listed while it is away.";

    public const string WhereToGetIt =
        "NDI is free from its makers (website ndi.video): install \"NDI Tools\" (Windows, macOS) or the NDI SDK for Linux, "
        + "whose runtime library libndi.so.6 goes into /usr/lib or /usr/local/lib (or set NDI_RUNTIME_DIR_V6 to its folder). Then start Veloria again.";

    /// <summary>Which runtime is active, or that none was found and where a person gets one.</summary>
    public static string About(string? runtime) => runtime != null
        ? "NDI sends and receives video over your network. In use: " + runtime + ". \"Output\" › \"NDI\" sends the fluid as the source \""
          + NdiSender.DefaultSourceName + "\"; the background \"NDI\" shows a source of your network."
        : "No NDI runtime was found on this computer, so the NDI output and the background \"NDI\" are not offered. " + WhereToGetIt;
}
