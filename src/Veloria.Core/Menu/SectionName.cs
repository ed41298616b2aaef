using Veloria.Settings.Parameters;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>The key of the section a menu row belongs to, and the parameter the row shows (none for the menu's own rows).</summary>
public sealed class SectionName : UiComponent
{
    public string sectionName = "";

    /// <summary>Set by the builder, which has the section and the entry when it makes the row; the row's controls hand it their changes.</summary>
    public SettingParameter? parameter;

    protected internal override UiComponent Copy() => new SectionName { sectionName = sectionName, parameter = parameter };
}

/// <summary>Whether the row's conditions let it show when the menu was built; expanding a section brings back only such rows.</summary>
public sealed class UIConditionalShowingHelper : UiComponent
{
    public bool isVisible = true;

    protected internal override UiComponent Copy() => new UIConditionalShowingHelper { isVisible = isVisible };
}
