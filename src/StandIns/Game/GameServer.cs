using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace StandIns.Game;

/// <summary>
/// The stand-in game server: accepts TCP connections, splits the client's frames, decodes their AMF3 bodies and
/// hands each request to the module registered under its module number. Prints "game: listening on port N" once
/// the port is open (port 0 picks a free one).
/// </summary>
public sealed class GameServer
{
    private readonly TcpListener mListener;
    private readonly GameModules mModules;

    public GameServer(int port, GameModules modules)
    {
        if (Socket.OSSupportsIPv6)
        {
            mListener = new TcpListener(IPAddress.IPv6Any, port);
            mListener.Server.DualMode = true;
        }
        else
        {
            mListener = new TcpListener(IPAddress.Any, port);
        }
        mModules = modules;
    }

    public int Port => ((IPEndPoint)mListener.LocalEndpoint).Port;

    /// <summary>Entry of "StandIns game --port N [--data DIR] [--tables DIR]": the echo module plus login, characters, heroes and stages kept in DIR, with rules from the tables.</summary>
    public static async Task Run(string[] args, CancellationToken stop)
    {
        var modules = GameModules.CreateDefault();
        var store = new Accounts.AccountStore(DataFolder(args));
        modules.Register(LoginModule.Dest, new LoginModule(store).Handle);
        modules.Register(RoleModule.Dest, new RoleModule(store).Handle);
        modules.Register(SignModule.Dest, new SignModule(store).Handle);
        var rules = new Battle.GameRules(Battle.GameTables.Load(Battle.GameTables.Folder(args)));
        modules.Register(HeroModule.Dest, new HeroModule(store, rules).Handle);
        modules.Register(BattleModule.Dest, new BattleModule(store, rules).Handle);
        var server = new GameServer(ParsePort(args), modules);
        server.mListener.Start();
        Console.WriteLine($"game: listening on port {server.Port}");
        await server.ServeAsync(stop);
    }

    public async Task ServeAsync(CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await mListener.AcceptTcpClientAsync(stop);
                _ = new GameSession(client, mModules).RunAsync(stop);
            }
        }
        catch (OperationCanceledException)
        {
            // stopping
        }
        finally
        {
            mListener.Stop();
        }
    }

    private static string DataFolder(string[] args)
    {
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--data") return args[i + 1];
        }
        return "standin-data";
    }

    private static int ParsePort(string[] args)
    {
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--port" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
                return port;
        }
        throw new ArgumentException("Usage: StandIns game --port N [--data DIR]   (0 picks a free port; DIR defaults to ./standin-data)");
    }
}
