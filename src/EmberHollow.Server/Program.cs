using EmberHollow.Server;

var app = GameServer.Build(args);
app.Run();
