using System.Globalization;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

// The prompt to rate the app, shown once, at the first start more than four days after the first start.
public sealed partial class UIStateMachineFluid
{
    /// <summary>Days after the first start past which the rate prompt shows, once.</summary>
    const double RatePromptAfterDays = 4;

    DateTime startDate, today;

    /// <summary>Fixes the first start's date on the first run, and reads it back on every later one.</summary>
    void SetStartDate()
    {
        if (!Preferences.HasKey(MenuKeys.DateInitialized))
        {
            startDate = DateTime.Now;
            Preferences.SetString(MenuKeys.DateInitialized, startDate.ToString(CultureInfo.CurrentCulture));
        }
        // A date stored under another locale does not parse; the start-up logs that and shows no prompt.
        else startDate = DateTime.Parse(Preferences.GetString(MenuKeys.DateInitialized), CultureInfo.CurrentCulture);
    }

    /// <summary>Whole days since the first start, rounded.</summary>
    string GetDaysPassed()
    {
        today = DateTime.Now;
        return (today - startDate).TotalDays.ToString("0", CultureInfo.CurrentCulture);
    }

    void checkRatePrompt()
    {
        SetStartDate();
        var days = double.Parse(GetDaysPassed(), NumberStyles.Float, CultureInfo.CurrentCulture);
        if (days <= RatePromptAfterDays || Preferences.GetInt(MenuKeys.AskedForRate) != 0) return;
        // A build without a store page or a support mail has nothing to ask for; a later one still may.
        if (!LinkTargets.IsSet(links.storePage) && !LinkTargets.IsSet(links.supportMail)) return;
        Preferences.SetInt(MenuKeys.AskedForRate, 1);
        if (feedback == null) return;
        feedback.SetActive(true);
        feedback.RequireComponent<ShowHideController>().Show();
    }
}
