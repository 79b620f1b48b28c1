using StandIns;

// The local stand-ins for the servers the client talks to. Each runs until stopped (Ctrl+C or SIGTERM).
if (args.Length == 0 || !StandInRegistry.TryGet(args[0], out var start))
{
    Console.Error.WriteLine("Usage: StandIns <server> [options]\nServers: " + string.Join(", ", StandInRegistry.Names));
    return 2;
}

using var stop = new CancellationTokenSource();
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
