namespace EmberHollow.SaveTool;
public static class Fuzzer { public static int Command(string[] args) => 2; }
