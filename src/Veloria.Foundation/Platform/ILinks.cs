namespace Veloria.Platform;

/// <summary>Opens addresses (web pages, mail) with the system's own handler.</summary>
public interface ILinks
{
    /// <summary>False when the system refused or has no handler; the caller tells the user.</summary>
    bool Open(string url);
}
