/*
 * Reads the command line, starts the game server and the verification server on the same data
 * folder and log, and waits for Ctrl+C. It returns 0 after a normal stop or --help and 2 for an
 * unknown option.
 */
using TwistEndings.Tools.GameServer;

// The local game server: dotnet run --project tools/gameserver [-- --port N --http-port N --data DIR]
var port = TwistEndings.Game.ServerClient.ServerSettings.DefaultPort;
var httpPort = PromoHttpServer.DefaultPort;
var verifyPort = VerificationHttpServer.DefaultPort;
string? data = null;
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then steps to the next option; at the end of
    // the arguments it throws.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--port": port = int.Parse(Next()); break;
        case "--http-port": httpPort = int.Parse(Next()); break;
        case "--data": data = Next(); break;
        case "--verify-port": verifyPort = int.Parse(Next()); break;
        case "--help":
            Console.WriteLine("gameserver [--port 11111] [--http-port 11112] [--verify-port 11113] [--data DIR]   (listens on 127.0.0.1 only)");
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[i]} (try --help)");
            return 2;
    }
}

var options = new GameServerOptions
{
    Port = port,
    HttpPort = httpPort,
    DataDir = data ?? new GameServerOptions().DataDir,
    Log = line => Console.WriteLine($"{DateTime.Now:HH:mm:ss} {line}"),
};
using var server = new GameServer(options).Start();
using var verification = new VerificationHttpServer(options.DataDir, verifyPort, options.Log).Start();
options.Log($"real-name verification stand-in on {verification.Url}");
Console.WriteLine("Ctrl+C stops the server.");
var stopped = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the process alive so that the await below completes and both servers are disposed, the
    // verification server first.
    e.Cancel = true;
    stopped.TrySetResult();
};
await stopped.Task;
return 0;
