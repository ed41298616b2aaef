using System.Globalization;
using Veloria.PreferencesChild;

// Arguments: the preferences file, the writer's interval in milliseconds.
ChangingPreferences.Run(args[0], TimeSpan.FromMilliseconds(double.Parse(args[1], CultureInfo.InvariantCulture)));
