using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>The key of the section a menu row belongs to; handlers find their parameter through it and the row's "ParamName".</summary>
public sealed class SectionName : UiComponent
{
    public string sectionName = "";

    protected internal override UiComponent Copy() => new SectionName { sectionName = sectionName };
}

/// <summary>Whether the row's conditions let it show when the menu was built; expanding a section brings back only such rows.</summary>
public sealed class UIConditionalShowingHelper : UiComponent
{
    public bool isVisible = true;

    protected internal override UiComponent Copy() => new UIConditionalShowingHelper { isVisible = isVisible };
}
