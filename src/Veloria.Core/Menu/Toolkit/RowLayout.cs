namespace Veloria.Menu.Toolkit;

/// <summary>How the platform lays out a row of a section panel.</summary>
public enum RowKind
{
    /// <summary>The section's title line, which collapses and expands the section.</summary>
    Heading,
    /// <summary>"ParamName" on the left, the row's control on the right.</summary>
    Parameter,
    /// <summary>The music player: time, seek bar, play and pause.</summary>
    Player,
    /// <summary>A strip of picture tiles.</summary>
    Gallery,
    /// <summary>Rows whose content is a set of link buttons.</summary>
    Links,
}

/// <summary>Tells the platform which layout a row object takes.</summary>
public sealed class RowLayout : UiComponent
{
    public RowKind kind;

    protected internal override UiComponent Copy() => new RowLayout { kind = kind };
}
