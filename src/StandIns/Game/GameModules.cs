namespace StandIns.Game;

/// <summary>Handles the requests of one module number; returns when its replies are written.</summary>
public delegate Task ModuleHandler(GameSession session, ClientFrame request);

/// <summary>The server's modules by module number. Requests to a module nobody registered get no reply.</summary>
public sealed class GameModules
{
    private readonly Dictionary<int, ModuleHandler> mHandlers = new();

    public static GameModules CreateDefault()
    {
        var modules = new GameModules();
        modules.Register(EchoModule.Dest, EchoModule.Handle);
        return modules;
    }

    public void Register(int dest, ModuleHandler handler) => mHandlers[dest] = handler;

    public ModuleHandler? Find(int dest) => mHandlers.GetValueOrDefault(dest);
}
