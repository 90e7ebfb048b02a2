using System.Diagnostics;
using System.Globalization;
using Playcare.Platform;

namespace Playcare.Player;

/// <summary>
/// Autoplay's progress. On a terminal one line is redrawn (a bar when the walkthrough says how long it
/// takes, else the running clock), at most ten times a second of wall time; when output is redirected,
/// one plain line per stage.
/// </summary>
internal sealed class ProgressDisplay(TextWriter output, bool terminal, string scene, float expectedSeconds)
{
    private const int BarWidth = 24;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long lastDrawMs = -1000;
    private int lastLength;

    public void OnFrame(PlayerDriver driver)
    {
        if (!terminal || wall.ElapsedMilliseconds - lastDrawMs < 100)
        {
            return;
        }
        lastDrawMs = wall.ElapsedMilliseconds;
        Draw(driver);
    }

    public void OnStage(PlayerDriver driver, string stage)
    {
        if (terminal)
        {
            Draw(driver);
            return;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} {driver.Engine.Clock.Time,8:0.00} s  stage: {stage}"));
    }

    /// <summary>Clears the progress line so the summary starts on a clean line.</summary>
    public void Finish()
    {
        if (terminal && lastLength > 0)
        {
            output.Write('\r' + new string(' ', lastLength) + '\r');
            output.Flush();
        }
    }

    private void Draw(PlayerDriver driver)
    {
        var clock = driver.Engine.Clock;
        var time = clock.Time;
        string bar;
        if (expectedSeconds > 0)
        {
            var done = Math.Clamp(time / expectedSeconds, 0f, 1f);
            var filled = (int)MathF.Round(done * BarWidth);
            bar = string.Create(CultureInfo.InvariantCulture, $"[{new string('#', filled)}{new string('-', BarWidth - filled)}] {done * 100,3:0}%");
        }
        else
        {
            bar = "|/-\\"[(int)(clock.Frame / 15 % 4)].ToString();
        }
        var stage = driver.Stage.Length > 0 ? $"  {driver.Stage}" : "";
        var line = string.Create(CultureInfo.InvariantCulture, $"{scene} {bar} {time,8:0.0} s {clock.Frame,8} frames{stage}");
        var pad = lastLength > line.Length ? new string(' ', lastLength - line.Length) : "";
        output.Write('\r' + line + pad);
        output.Flush();
        lastLength = line.Length;
    }
}
