using StandIns;

// The local stand-ins for the servers the client talks to. Each runs until stopped (Ctrl+C or SIGTERM).
if (args.Length == 0 || !StandInRegistry.TryGet(args[0], out var start))
{
    Console.Error.WriteLine("Usage: StandIns <server> [options]\nServers: " + string.Join(", ", StandInRegistry.Names));
    return 2;
}

// never disposed: the exit handler may still cancel it after the server has ended
var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
try
{
    await start(args[1..], stop.Token);
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.AddressAlreadyInUse)
{
    // another run (./run.sh, ./test.sh) or some other program holds the port: say so, without a stack trace
    var port = args.SkipWhile(a => a != "--port").Skip(1).FirstOrDefault() ?? "?";
    Console.Error.WriteLine($"{args[0]}: cannot listen on port {port}, it is in use ({e.Message}). Another ./run.sh or ./test.sh may be running; stop it or move the ports in content/build.json.");
    return 3;
}
