using Veloria.Engine;

namespace Veloria.Menu.Toolkit;

/// <summary>Copies of template objects and the lookups that rows and handlers make by child name.</summary>
public static class UiObjects
{
    /// <summary>
    /// Copies <paramref name="template"/> with its children and UI components as the last child of
    /// <paramref name="parent"/>. The copy is active when the template is, and everything on it is attached
    /// before anything wakes.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject parent)
    {
        var copy = parent.CreateChild(template.Name);
        copy.SetActive(false);
        Fill(template, copy);
        copy.SetActive(template.ActiveSelf);
        return copy;
    }

    static void Fill(SceneObject template, SceneObject copy)
    {
        foreach (var component in template.Components)
        {
            if (component is not UiComponent ui)
                throw new InvalidOperationException("Template \"" + template.Name + "\" carries " + component.GetType().Name + ", which cannot be copied");
            var twin = copy.AddComponent(ui.Copy());
            twin.Enabled = ui.Enabled;
        }
        foreach (var child in template.Children)
        {
            var childCopy = copy.CreateChild(child.Name);
            childCopy.SetActive(child.ActiveSelf);
            Fill(child, childCopy);
        }
    }

    /// <summary>The component on the first descendant with this name, active or not.</summary>
    public static T? Child<T>(this SceneObject obj, string name) where T : class =>
        obj.FindChild(name)?.GetComponent<T>();

    /// <summary>The text of the child with this name, or "" when there is none.</summary>
    public static string ChildText(this SceneObject obj, string name) => obj.Child<UiText>(name)?.text ?? "";
}
