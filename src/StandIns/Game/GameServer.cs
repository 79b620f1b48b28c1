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

    public GameServer(IPAddress address, int port, GameModules modules)
    {
        mListener = new TcpListener(address, port);
        mModules = modules;
    }

    public int Port => ((IPEndPoint)mListener.LocalEndpoint).Port;

    private const string Usage = "game --port N [--data DIR] [--tables DIR] [--roster N] [--listen ADDRESS]   (0 picks a free port; DIR defaults to ./standin-data, the tables to those beside the program; --roster gives new characters N heroes, copies of the starting ones; ADDRESS to loopback)";

    /// <summary>Entry of "StandIns game --port N [--data DIR] [--tables DIR] [--roster N] [--listen ADDRESS]": the echo module plus login, characters, heroes and stages kept in DIR, with rules from the tables.</summary>
    public static async Task Run(string[] args, CancellationToken stop)
    {
        var options = new StandInOptions(args, Usage, "--port", "--data", "--tables", "--roster", StandInOptions.ListenOption);
        var modules = GameModules.CreateDefault();
        var store = new Accounts.AccountStore(options.Text("--data", "standin-data"));
        modules.Register(LoginModule.Dest, new LoginModule(store).Handle);
        modules.Register(RoleModule.Dest, new RoleModule(store).Handle);
        modules.Register(SignModule.Dest, new SignModule(store).Handle);
        modules.Register(ChatModule.Dest, new ChatModule(store).Handle);
        var rules = new Battle.GameRules(Battle.GameTables.Load(options.Text("--tables", Battle.GameTables.DefaultFolder)), options.Count("--roster", 0, 1000));
        modules.Register(HeroModule.Dest, new HeroModule(store, rules).Handle);
        modules.Register(BattleModule.Dest, new BattleModule(store, rules).Handle);
        var server = new GameServer(options.ListenAddress(), options.Port("--port"), modules);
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
}
