using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

// The tabs and the rebuild of the whole menu.
public sealed partial class UIStateMachineFluid
{
    /// <summary>The tab on show, as stored: "look", "behaviour" or "sound".</summary>
    public string selectedTab => Preferences.GetString(MenuKeys.SelectedTab);

    /// <summary>Throws the menu away and builds it again from the settings document.</summary>
    public void createMenuItems()
    {
        var wrapper = contentWrapper ?? throw new InvalidOperationException("The menu has no content wrapper");
        foreach (var template in Templates) template.SetActive(true);
        selectTab();
        foreach (var panel in wrapper.Children.ToArray()) panel.Destroy();
        conditionalElements = [];

        if (isActiveSection(MenuTabs.PresetBlock)) createPresetSection(Document["Presets"], "Presets");

        foreach (var (name, section) in Sections.Members)
        {
            if (!isActiveSection(name)) continue;
            if (!section.IsObject)
            {
                Log.Error("Menu section \"" + name + "\" skipped: it is not an object");
                continue;
            }
            createSection(section, name);
            if (name == "Others")
            {
                createContact();
                Guarded("Others", "Exit", () => createButtonSection(actualBackground!, "Exit", "Others", "Exit", null));
            }
        }
        applySectionStates();

        foreach (var template in Templates) template.SetActive(false);
    }

    /// <summary>Restyles the tab buttons for the stored tab; an unknown stored tab leaves them as they are.</summary>
    void selectTab()
    {
        var selected = selectedTab;
        if (!MenuTabs.Keys.Contains(selected)) return;
        StyleTab(lookBtn, selected == MenuTabs.Look);
        StyleTab(behaviourBtn, selected == MenuTabs.Behaviour);
        StyleTab(soundBtn, selected == MenuTabs.Sound);
    }

    bool isActiveSection(string name) => selectedTab switch
    {
        MenuTabs.Look => lookSections.Contains(name),
        MenuTabs.Behaviour => behaviourSections.Contains(name),
        MenuTabs.Sound => soundsSection.Contains(name),
        _ => false,
    };

    /// <summary>A tab button was pressed; pressing the selected one rebuilds the menu too.</summary>
    public void clickTab(string key)
    {
        performUIFeedback();
        Preferences.SetString(MenuKeys.SelectedTab, key);
        createMenuItems();
    }

    static void StyleTab(SceneObject? tab, bool selected)
    {
        if (tab == null) return;
        tab.RequireComponent<UiImage>().Enabled = selected;
        if (tab.Child<UiText>("Text") is { } text) text.color = selected ? SelectedTabColor : UiText.White;
    }
}
