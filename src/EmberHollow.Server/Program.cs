namespace EmberHollow.Server;

internal static class Program
{
    public static void Main(string[] args) => GameServer.Build(args).Run();
}
