using EmberHollow.Desktop;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopOptions.Help());
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Help());
    return 0;
}
// Saves, prefs and the log all live there: without it the game cannot keep anything.
if (EmberHollow.Engine.DataDirectory.Problem(options.DataDirectory) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}
return new DesktopHost(options).Run();
