using System.Diagnostics;
using Shell.Core;
using Shell.Net;

namespace Shell.Tests.Router.Support;

/// <summary>
/// A fresh router, model registry and update manager with recording prompts and message manager; everything is put
/// back on dispose. Pumping runs the frame pump's first two steps with a tiny time step (no connect time-out).
/// </summary>
internal sealed class RouterScope : IDisposable
{
    private readonly ConfigSnapshot mConfig = new();

    public RouterScope()
    {
        Reset();
        PlayerPrompts.Current = Prompts;
        ScriptManager.GetInstance().AddManager(ManagerName.Message, Sink);
    }

    public RecordingPrompts Prompts { get; } = new();
    public RecordingReplySink Sink { get; } = new();
    public SocketManager Router => SocketManager.GetInstance();

    /// <summary>Frames until <paramref name="done"/> holds (false after the time-out); each frame ends with the sink's hand-overs.</summary>
    public bool PumpUntil(Func<bool> done, int timeoutMs = 5000, float deltaTime = 0.001f)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            Frame(deltaTime);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Frames without ending them until something is handed to the message manager.</summary>
    public bool PumpUntilHandedOver(int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            SocketManager.GetInstance().Update(0.001f);
            if (Sink.Pending > 0) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    public void Frame(float deltaTime = 0.001f)
    {
        SocketManager.GetInstance().Update(deltaTime);
        UpdateManager.GetInstance().Update(deltaTime);
        Sink.EndFrame();
    }

    /// <summary>Connects to the stand-in and waits for the connected event.</summary>
    public void Connect(int port)
    {
        Router.Start("127.0.0.1", port);
        Assert.True(PumpUntil(() => Router.IsConnected), "no connection to port " + port);
    }

    private static void Reset()
    {
        SocketManager.DisposeInstance();
        ModelManager.DisposeInstance();
        UpdateManager.DisposeInstance();
        ScriptManager.GetInstance().Dispose();
    }

    public void Dispose()
    {
        Reset();
        PlayerPrompts.Current = new PlayerPrompts();
        mConfig.Dispose();
    }
}
