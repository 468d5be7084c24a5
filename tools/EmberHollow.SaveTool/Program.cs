using EmberHollow.SaveTool;

// Tools that try to break the save path: a saving child to kill, a kill loop, a full disk, a fuzzer.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage.Text);
    return args.Length == 0 ? 2 : 0;
}
try
{
    return args[0] switch
    {
        "churn" => Churn.Run(Arg(args, 1, "DIR")),
        "kills" => KillRun.Command(args[1..]),
        "buy" => PurchaseKillRun.Buy(Arg(args, 1, "DIR")),
        "purchase-kills" => PurchaseKillRun.Command(args[1..]),
        "twins" => TwinRun.Command(args[1..]),
        "full-disk" => FullDisk.Run(Arg(args, 1, "DIR")),
        "fuzz" => Fuzzer.Command(args[1..]),
        _ => throw new ArgumentException($"Unknown command {args[0]}.\n{Usage.Text}"),
    };
}
catch (EmberHollow.Engine.DataFolderInUseException e)
{
    // The tools start the real game, so they are refused a folder a running game holds, as a second window is.
    Console.Error.WriteLine($"{EmberHollow.Engine.DataFolderLock.AlreadyOpenMessage}: another game holds {e.Folder}");
    return EmberHollow.Engine.DataFolderLock.AlreadyOpenExitCode;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

static string Arg(string[] args, int i, string name) =>
    i < args.Length ? args[i] : throw new ArgumentException($"{args[0]} needs {name}.\n{Usage.Text}");

internal static class Usage
{
    public const string Text =
        """
        Usage: EmberHollow.SaveTool COMMAND
          churn DIR                      start the game on DIR and save over and over, printing each save's number
          kills [--kills N] [--seed S]   start churn children and kill them at random moments, then check every start
          buy DIR                        start the game on DIR and buy gem packs through the sandbox store, one after another
          purchase-kills [--kills N] [--seed S]
                                         start buy children and kill them at random moments; count double and lost credits
          twins [--rounds N] [--seed S]  start a second game on the folder of a saving one: it must be refused and the
                                         first game's save come back whole after it is killed
          full-disk DIR                  play, save and close on DIR while its file system is full (run it on a small one)
          fuzz [--minutes M] [--cases N] [--seed S] [--case N] [--dir D]
                                         start the game on mutated save folders, save, start again; count crashes,
                                         hangs and silent losses
        """;
}
