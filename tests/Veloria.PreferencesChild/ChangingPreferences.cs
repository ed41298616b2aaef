using System.Text;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.PreferencesChild;

/// <summary>
/// Changes the preferences as fast as it can, round after round, until it is killed: first a settings text the
/// size of a real document that names its round everywhere, then the round itself. The states that were really
/// set are therefore (settings of round r, round r) and (settings of round r + 1, round r).
/// </summary>
public static class ChangingPreferences
{
    public const string WrittenLine = "written";
    const int Entries = 300;

    /// <summary>A settings text of about 14 KB in which every value is the round.</summary>
    public static string Settings(int round)
    {
        var text = new StringBuilder("{\"sections\":{");
        for (var i = 0; i < Entries; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("\"Parameter ").Append(i).Append("\":{\"type\":\"float\",\"current\":").Append(round).Append('}');
        }
        return text.Append("}}").ToString();
    }

    /// <summary>Goes on from the round the file holds; says <see cref="WrittenLine"/> once its first write is on disk.</summary>
    public static void Run(string path, TimeSpan minInterval)
    {
        var prefs = new FilePreferences(path, new ErrorsLog(), minInterval);
        var round = prefs.GetInt("round");
        var said = false;
        while (true)
        {
            round++;
            prefs.SetString("settings", Settings(round));
            prefs.SetInt("round", round);
            if (!said && prefs.Writes > 0)
            {
                Console.WriteLine(WrittenLine);
                said = true;
            }
        }
    }

    sealed class ErrorsLog : ILog
    {
        public void Info(string line) => Console.Error.WriteLine(line);
        public void Error(string line) => Console.Error.WriteLine("ERROR " + line);
    }
}
