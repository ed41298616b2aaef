/*
 * Hands arguments and console writers to DesktopApp, returning its exit code.
 */
using Veloria.Desktop;

return DesktopApp.Start(args, Console.Out, Console.Error);
