using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Numerics;
using System.Text.Json;
using Playcare.App;
using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.Player.Web;

/// <summary>
/// One browser tab: its own engine, stepped in real time on the session's own thread, with the ads
/// stand-in installed. Everything that touches the engine runs on that thread between frames: the page's
/// input (queued by the connection and applied before the frame), calls from <see cref="InvokeAsync"/>,
/// the frame itself and the encoding of what the page must draw. The thread alone sends on the socket.
/// </summary>
/// <remarks>
/// <para>Frames run every <see cref="PlayerServerOptions.FrameSeconds"/> of real time, each as long as the
/// real time since the last one (at most a quarter second, after a stall). While the tab is out of view the
/// engine is held still, as an app in the background is, and the ads stand-in hears of it. Pointer points
/// are clamped to the screen. The page gets a frame message only when something changed (see
/// <see cref="FrameEncoder"/>); while the last one is still on its way, later frames carry the changes.</para>
/// <para>What waits to go out is bounded: one message in flight (plus the web server's own output buffer),
/// the changes since it, and a few rare messages (an address, the end, an error). A page that takes nothing
/// for <see cref="PlayerServerOptions.SendStallSeconds"/> is let go: its engine stops and its connection is
/// dropped with the reason in <see cref="CloseReason"/>.</para>
/// <para>Tabs that keep their store in one folder share one store object; their frames then take turns under
/// <see cref="StoreGate"/>, so that the store is only ever used by one engine at a time and no tab's write
/// overwrites another's with an older copy of the file. Only the engine's part of a frame runs under it:
/// encoding and sending happen outside, so a slow page holds up no other tab.</para>
/// </remarks>
public sealed class PlayerSession
{
    private static readonly TimeSpan SendGrace = TimeSpan.FromSeconds(2);

    /// <summary>Rare messages that may wait for the page; more addresses than this are dropped, and the end and errors always fit.</summary>
    private const int MaxControls = 8;

    /// <summary>The reason a page that stopped taking its frames is let go with.</summary>
    internal const string StalledReason = "The page stopped taking its frames.";

    private readonly WebSocket socket;
    private readonly PlayerServerOptions options;
    private readonly AdsSettings ads;
    private readonly Func<KeyValueStore> openStore;
    private readonly TextWriter error;
    private readonly ConcurrentQueue<PageInput> input = new();
    private readonly ConcurrentQueue<EngineCall> calls = new();
    private readonly ManualResetEventSlim stopSignal = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly FrameEncoder encoder = new();
    private readonly PooledBufferWriter controlBuffer = new(256);
    private readonly Queue<(string Type, string Text)> controls = new();
    private readonly long stallTicks;
    private readonly Thread thread;

    private int pendingInput;
    private int adsChanges;
    private int adsChangesSeen;
    private long adsVersionSent = -1;
    private Task? pendingSend;
    private long pendingSince;
    private bool stalled;
    private bool paused;
    private long frame;
    private string scene = "";
    private long bytesSent;
    private long messagesSent;
    private long longestGateWait;
    private int stopping;
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;
    private string closeReason = "";
    private readonly List<string> openedUrls = [];

    internal PlayerSession(int id, WebSocket socket, PlayerServerOptions options, AdsSettings ads, Func<KeyValueStore> openStore, object storeGate, TextWriter error)
    {
        Id = id;
        this.socket = socket;
        this.options = options;
        this.ads = ads;
        this.openStore = openStore;
        this.error = error;
        StoreGate = storeGate;
        stallTicks = (long)(options.SendStallSeconds * Stopwatch.Frequency);
        thread = new Thread(Run) { IsBackground = true, Name = $"playcare tab {id}" };
    }

    /// <summary>The session's number, from 1, in the order the tabs connected.</summary>
    public int Id { get; }

    /// <summary>Held while this session's engine runs; shared by the sessions that share a store.</summary>
    public object StoreGate { get; }

    /// <summary>The engine's frame number after the last frame run (any thread).</summary>
    public long Frame => Interlocked.Read(ref frame);

    /// <summary>The active scene's name after the last frame run (any thread).</summary>
    public string SceneName => Volatile.Read(ref scene);

    /// <summary>Bytes of the frame messages sent so far (any thread).</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);

    /// <summary>Frame messages sent so far (any thread).</summary>
    public long MessagesSent => Interlocked.Read(ref messagesSent);

    /// <summary>
    /// The longest time, in seconds, that one of this tab's frames waited for <see cref="StoreGate"/> since the
    /// last <see cref="ResetGateWait"/> (any thread): what the other tabs cost it, apart from the machine's load.
    /// </summary>
    public double LongestGateWait => Interlocked.Read(ref longestGateWait) / (double)Stopwatch.Frequency;

    /// <summary>Starts a new measure of <see cref="LongestGateWait"/> (any thread).</summary>
    public void ResetGateWait() => Interlocked.Exchange(ref longestGateWait, 0);

    /// <summary>Whether the engine is held still because the tab is out of view.</summary>
    public bool IsPaused => Volatile.Read(ref paused);

    /// <summary>Completes once the engine has been disposed and the close message sent.</summary>
    public Task Completion => completion.Task;

    /// <summary>Why the session ended, once it has: the close reason sent to the page ("" for a plain close).</summary>
    public string CloseReason => Volatile.Read(ref closeReason);

    /// <summary>
    /// Runs a call on the session's thread between two frames, with the engine, and hands back its result:
    /// for tests and tools that look at the running game. Fails with <see cref="ObjectDisposedException"/>
    /// once the session has ended.
    /// </summary>
    public Task<T> InvokeAsync<T>(Func<Engine, T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var pending = new EngineCall<T>(call);
        calls.Enqueue(pending);
        if (completion.Task.IsCompleted)
        {
            FailCalls();
        }
        return pending.Result.Task;
    }

    internal void Start() => thread.Start();

    /// <summary>Queues one page message for the next frame; false when too many are waiting.</summary>
    internal bool Post(in PageInput message)
    {
        if (Interlocked.Increment(ref pendingInput) > options.MaxPendingInput)
        {
            Interlocked.Decrement(ref pendingInput);
            return false;
        }
        input.Enqueue(message);
        return true;
    }

    /// <summary>Ends the session after the frame now running: the engine is disposed and the socket closed with this status.</summary>
    internal void Stop(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.Exchange(ref stopping, 1) == 0)
        {
            closeStatus = status;
            Volatile.Write(ref closeReason, reason);
        }
        stopSignal.Set();
    }

    private bool StopRequested => Volatile.Read(ref stopping) != 0;

    private void Run()
    {
        SimulatedAdsSdk? sdk = null;
        Engine? running = null;
        try
        {
            Engine engine;
            lock (StoreGate)
            {
                engine = options.Engines(openStore());
                sdk = AdsHosting.InstallSimulated(engine, ads);
                sdk.Changed += () => Interlocked.Increment(ref adsChanges);
                engine.App.UrlOpened += openedUrls.Add;
                engine.Log.LineWritten += Relay;
                engine.MakeCurrent();
                engine.Start();
                Publish(engine);
            }
            running = engine;
            Loop(engine, sdk);
        }
        catch (Exception ex)
        {
            error.WriteLine($"tab {Id}: {ex.GetType().Name}: {ex.Message}");
            running = null; // no frame of a broken engine
            QueueControl("error", ex.Message);
            Stop(WebSocketCloseStatus.InternalServerError, "The game stopped on an error.");
        }
        finally
        {
            Drain(running, sdk);
            sdk?.Dispose();
            encoder.Dispose();
            CloseSocket();
            controlBuffer.Dispose();
            completion.TrySetResult();
            FailCalls();
        }
    }

    private void Loop(Engine engine, SimulatedAdsSdk sdk)
    {
        var clock = Stopwatch.StartNew();
        var period = (long)(options.FrameSeconds * Stopwatch.Frequency);
        var next = clock.ElapsedTicks;
        var last = next;
        Flush(engine, sdk); // the snapshot of the opened scene
        while (!StopRequested)
        {
            next += period;
            var wait = next - clock.ElapsedTicks;
            if (wait > 0 && stopSignal.Wait(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency)))
            {
                break;
            }
            var now = clock.ElapsedTicks;
            if (now - next > 4 * period)
            {
                next = now; // after a stall, carry on from now instead of running frames back to back
            }
            // Real time, but never more than a quarter second in one frame (a stall, a debugger).
            var dt = Math.Min((now - last) / (double)Stopwatch.Frequency, 0.25);
            last = now;
            var asked = Stopwatch.GetTimestamp();
            lock (StoreGate)
            {
                NoteGateWait(Stopwatch.GetTimestamp() - asked);
                engine.MakeCurrent();
                ApplyInput(engine, sdk);
                RunCalls(engine);
                if (!paused)
                {
                    engine.Step(dt);
                }
                Publish(engine);
            }
            // The rest touches only this tab's engine and socket: no other tab waits for it.
            foreach (var url in openedUrls)
            {
                QueueControl("url", url);
            }
            openedUrls.Clear();
            if (engine.App.QuitRequested)
            {
                QueueControl("quit", "The game has ended.");
                Stop(WebSocketCloseStatus.NormalClosure, "The game has ended.");
                break; // the last frame and the message go out as the session winds down
            }
            Flush(engine, sdk);
        }
        lock (StoreGate)
        {
            RunCalls(engine);
        }
    }

    private void NoteGateWait(long ticks)
    {
        if (ticks > Interlocked.Read(ref longestGateWait))
        {
            Interlocked.Exchange(ref longestGateWait, ticks);
        }
    }

    private void ApplyInput(Engine engine, SimulatedAdsSdk sdk)
    {
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        while (input.TryDequeue(out var m))
        {
            Interlocked.Decrement(ref pendingInput);
            var p = new Vector2(Math.Clamp(m.X, 0f, w), Math.Clamp(m.Y, 0f, h));
            switch (m.Kind)
            {
                case PageInputKind.Down:
                    engine.Input.Down(p);
                    break;
                case PageInputKind.Move:
                    engine.Input.Move(p);
                    break;
                case PageInputKind.Up:
                    engine.Input.Up(p);
                    break;
                case PageInputKind.Cancel:
                    engine.Input.Cancel();
                    break;
                case PageInputKind.Back:
                    engine.Input.Back();
                    break;
                case PageInputKind.Hidden:
                    if (!paused)
                    {
                        Volatile.Write(ref paused, true);
                        sdk.NotifyVisibility(AppVisibility.Background);
                    }
                    break;
                case PageInputKind.Visible:
                    if (paused)
                    {
                        Volatile.Write(ref paused, false);
                        sdk.NotifyVisibility(AppVisibility.Foreground);
                    }
                    break;
                case PageInputKind.AdClose:
                    sdk.CloseFullScreen();
                    break;
                case PageInputKind.AdClick:
                    sdk.ClickFullScreen();
                    break;
                case PageInputKind.BannerTap:
                    sdk.TapBanner();
                    break;
            }
        }
    }

    private void RunCalls(Engine engine)
    {
        while (calls.TryDequeue(out var call))
        {
            call.Run(engine);
        }
    }

    private void FailCalls()
    {
        while (calls.TryDequeue(out var call))
        {
            call.Fail(new ObjectDisposedException($"tab {Id}", "The session has ended."));
        }
    }

    private void Publish(Engine engine)
    {
        Interlocked.Exchange(ref frame, engine.Clock.Frame);
        Volatile.Write(ref scene, engine.Scenes.ActiveName);
    }

    /// <summary>
    /// Sends what can go now: the frame, then the rare messages after it. While the last message is still on
    /// its way nothing is encoded (a later frame carries the changes); a page that has taken nothing for the
    /// stall limit is let go.
    /// </summary>
    private void Flush(Engine? engine, SimulatedAdsSdk? sdk)
    {
        var framed = engine is null || sdk is null;
        while (SendIdle())
        {
            if (!framed)
            {
                framed = true;
                SendFrame(engine!, sdk!);
            }
            else if (controls.TryDequeue(out var control))
            {
                SendControl(control.Type, control.Text);
            }
            else
            {
                return;
            }
        }
        if (pendingSend is { IsCompleted: false } && !stalled && Stopwatch.GetTimestamp() - pendingSince > stallTicks)
        {
            stalled = true;
            error.WriteLine($"tab {Id}: {StalledReason}");
            Stop(WebSocketCloseStatus.PolicyViolation, StalledReason);
        }
    }

    /// <summary>After the last frame: what is still owed to the page (the last frame, the end, an error), for as long as the page takes it.</summary>
    private void Drain(Engine? engine, SimulatedAdsSdk? sdk)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(SendGrace.TotalSeconds * Stopwatch.Frequency);
        Flush(engine, sdk);
        while (!stalled && controls.Count > 0 && pendingSend is { } p)
        {
            var left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0 || !WaitQuietly(p, TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency)))
            {
                return;
            }
            Flush(engine, sdk);
        }
    }

    /// <summary>Keeps a rare message for the next send; addresses beyond the bound are dropped (a scene that opens them in a loop).</summary>
    private void QueueControl(string type, string text)
    {
        if (controls.Count < MaxControls || type != "url")
        {
            controls.Enqueue((type, text));
        }
    }

    /// <summary>Encodes and sends the frame; called only when no send is on its way.</summary>
    private void SendFrame(Engine engine, SimulatedAdsSdk sdk)
    {
        SimulatedAdsView? view = null;
        var changes = Volatile.Read(ref adsChanges);
        if (changes != adsChangesSeen || adsVersionSent < 0)
        {
            adsChangesSeen = changes;
            var v = sdk.View;
            if (v.Version != adsVersionSent)
            {
                adsVersionSent = v.Version;
                view = v;
            }
        }
        var bytes = encoder.Encode(engine, view);
        if (!bytes.IsEmpty && Send(bytes))
        {
            Interlocked.Add(ref bytesSent, bytes.Length);
            Interlocked.Increment(ref messagesSent);
        }
    }

    /// <summary>A rare message (an address to open, the end of the game, an error); called only when no send is on its way.</summary>
    private void SendControl(string type, string text)
    {
        controlBuffer.Clear();
        using (var w = new Utf8JsonWriter(controlBuffer))
        {
            w.WriteStartObject();
            w.WriteString("t", type);
            w.WriteString("m", text);
            w.WriteEndObject();
        }
        Send(controlBuffer.WrittenMemory);
    }

    /// <summary>True when no send is on its way; a failed send ends the session.</summary>
    private bool SendIdle()
    {
        var p = pendingSend;
        if (p is null)
        {
            return socket.State == WebSocketState.Open;
        }
        if (!p.IsCompleted)
        {
            return false;
        }
        pendingSend = null;
        if (p.IsFaulted || p.IsCanceled)
        {
            Stop(WebSocketCloseStatus.NormalClosure, "");
            return false;
        }
        return socket.State == WebSocketState.Open;
    }

    private bool Send(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            var send = socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            if (send.IsCompletedSuccessfully)
            {
                send.GetAwaiter().GetResult();
            }
            else
            {
                pendingSend = send.AsTask();
                pendingSince = Stopwatch.GetTimestamp();
            }
            return true;
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or IOException or OperationCanceledException)
        {
            Stop(WebSocketCloseStatus.NormalClosure, "");
            return false;
        }
    }

    /// <summary>Sends the close message once nothing else is on its way; gives up on a peer that reads nothing.</summary>
    private void CloseSocket()
    {
        try
        {
            // A page that has stopped taking frames will not take the close message either.
            if (pendingSend is not null && (stalled || !WaitQuietly(pendingSend, SendGrace)))
            {
                socket.Abort();
                return;
            }
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                var reason = Volatile.Read(ref closeReason);
                if (!socket.CloseOutputAsync(closeStatus, reason, CancellationToken.None).Wait(SendGrace))
                {
                    socket.Abort();
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or IOException or AggregateException or OperationCanceledException)
        {
            // The page has gone already.
        }
    }

    /// <summary>Whether the send ended (well or not) within the time.</summary>
    private static bool WaitQuietly(Task send, TimeSpan time)
    {
        try
        {
            return send.Wait(time);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private void Relay(LogEntry line)
    {
        if (line.Level != LogLevel.Info)
        {
            error.WriteLine($"tab {Id} frame {line.Frame}: {line.Level}: {line.Text}");
        }
    }

    private abstract class EngineCall
    {
        public abstract void Run(Engine engine);

        public abstract void Fail(Exception reason);
    }

    private sealed class EngineCall<T>(Func<Engine, T> call) : EngineCall
    {
        public TaskCompletionSource<T> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run(Engine engine)
        {
            try
            {
                Result.TrySetResult(call(engine));
            }
            catch (Exception ex)
            {
                Result.TrySetException(ex);
            }
        }

        public override void Fail(Exception reason) => Result.TrySetException(reason);
    }
}
