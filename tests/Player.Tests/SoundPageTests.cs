using System.Text.Json;
using Playcare.App;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// Every clip the shipped scenes name, synthesised by the page from the sound book through an offline audio
/// context: each renders a buffer that is heard and never clips, and a looping clip's end runs into its start
/// with no step larger than the sound's own.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class SoundPageTests(BrowserFixture browser)
{
    private const string Measure = """
        async (clips) => {
          const { render } = await import('/js/synth.js');
          const book = await (await fetch('/scenes/sounds.json')).json();
          const out = [];
          for (const [name, length, loop] of clips) {
            const recipe = book.clips[name];
            if (!recipe) {
              out.push({ name, missing: true });
              continue;
            }
            const b = await render(loop && !recipe.loop ? { ...recipe, loop: true } : recipe, length);
            const d = b.getChannelData(0);
            let peak = 0, sum = 0;
            const steps = new Float32Array(d.length - 1);
            for (let i = 0; i < d.length; i++) {
              peak = Math.max(peak, Math.abs(d[i]));
              sum += d[i] * d[i];
              if (i > 0) steps[i - 1] = Math.abs(d[i] - d[i - 1]);
            }
            steps.sort();
            // The level just before the end and just after the start, over 20 ms each.
            const w = Math.round(b.sampleRate * 0.02);
            let head = 0, tail = 0;
            for (let i = 0; i < w; i++) {
              head += d[i] * d[i];
              tail += d[d.length - 1 - i] * d[d.length - 1 - i];
            }
            out.push({ name, loop, seconds: d.length / b.sampleRate, peak, rms: Math.sqrt(sum / d.length),
              join: Math.abs(d[0] - d[d.length - 1]), step: steps[Math.floor(steps.length * 0.999)], head: Math.sqrt(head / w), tail: Math.sqrt(tail / w) });
          }
          return JSON.stringify(out);
        }
        """;

    [Fact]
    public async Task Every_clip_of_the_shipped_scenes_renders_heard_unclipped_and_loops_without_a_step()
    {
        var list = SceneList.Load(AppInfo.ScenesFolder);
        var clips = list.Entries.SelectMany(e => SceneArtCheck.Clips(list, e.Name)).Distinct().Select(c => new object[] { c.Name, c.Length, c.Loop }).ToArray();
        Assert.Contains(clips, c => (bool)c[2]); // the music, at least, loops
        await using var rig = await StartAsync();
        var page = await rig.OpenAsync(browser.Browser);

        var results = JsonDocument.Parse(await page.EvaluateAsync<string>(Measure, clips)).RootElement.EnumerateArray().ToList();

        Assert.Equal(clips.Length, results.Count);
        var faults = new List<string>();
        foreach (var r in results)
        {
            var name = r.GetProperty("name").GetString();
            if (r.TryGetProperty("missing", out _))
            {
                faults.Add($"{name}: no recipe");
                continue;
            }
            var (peak, rms) = (r.GetProperty("peak").GetDouble(), r.GetProperty("rms").GetDouble());
            if (peak < 0.05 || rms < 0.004)
            {
                faults.Add($"{name}: too quiet to hear (peak {peak:0.000}, rms {rms:0.0000})");
            }
            if (peak >= 0.9)
            {
                faults.Add($"{name}: peak {peak:0.000}, no headroom");
            }
            if (!r.GetProperty("loop").GetBoolean())
            {
                continue;
            }
            var (join, step) = (r.GetProperty("join").GetDouble(), r.GetProperty("step").GetDouble());
            if (join > Math.Max(1e-3, step))
            {
                faults.Add($"{name}: its end steps {join:0.0000} into its start (its own steps reach {step:0.0000})");
            }
            // Going round, the sound carries on: no dip after the join (a fade-in there would be a gap).
            var (head, tail) = (r.GetProperty("head").GetDouble(), r.GetProperty("tail").GetDouble());
            if (head < tail / 2)
            {
                faults.Add($"{name}: its start ({head:0.000} rms) is quieter than its end ({tail:0.000}): a gap each time round");
            }
        }
        Assert.Empty(faults);
    }

    // Runs a script in a fresh page with `s`, the page's Sound having read the sound book; what it returns.
    private async Task<T> WithSound<T>(string body)
    {
        await using var rig = await StartAsync(NoFill());
        var page = await rig.OpenAsync(browser.Browser);
        return await page.EvaluateAsync<T>($$"""
            async () => {
              const { Sound } = await import('/js/sound.js');
              const s = new Sound('/scenes/sounds.json');
              await s.book;
              {{body}}
            }
            """);
    }

    [Fact]
    public async Task A_click_cued_while_the_sound_is_still_starting_is_heard_once_it_runs()
    {
        // A slow phone's context is still starting (suspended) when the first press's click is cued.
        var sounding = await WithSound<int>("""
            s.unlock();
            await s.ctx.suspend();
            s.cue([0, 1, 'click', 1, false, 0]);
            await s.ctx.resume();
            for (let i = 0; i < 40 && s.report.sounding === 0; i++) await new Promise((r) => setTimeout(r, 25));
            return s.report.sounding;
            """);

        Assert.Equal(1, sounding);
    }

    [Fact]
    public async Task Before_any_press_the_music_and_every_one_shot_of_a_fixed_length_are_made_ahead()
    {
        // Made at its first cue, a sound took a slow phone's frame the child pressed in up to 20 ms.
        var result = JsonDocument.Parse(await WithSound<string>("""
            const wanted = Object.entries(s.recipes).filter(([, r]) => r.loop || typeof r.dur === 'number' || r.tune)
              .map(([c, r]) => `${c}|${r.loop ? 'loop' : ''}`);
            s.prepare();
            for (let i = 0; i < 600 && !wanted.every((k) => s.buffers.has(k)); i++) await new Promise((r) => setTimeout(r, 25));
            const made = await Promise.all(wanted.map((k) => s.buffers.get(k)?.then((b) => b.length > 0, () => false)));
            return JSON.stringify({ wanted: wanted.length, missing: wanted.filter((k, i) => !made[i]), context: s.ctx !== null });
            """)).RootElement;

        Assert.True(result.GetProperty("wanted").GetInt32() > 30, result.ToString());
        Assert.Empty(result.GetProperty("missing").EnumerateArray());
        Assert.False(result.GetProperty("context").GetBoolean()); // made with no press: no sound started
    }

    [Fact]
    public async Task A_sound_being_made_ahead_is_made_at_once_when_a_cue_asks_for_it()
    {
        // A page that is never idle: the sound made ahead waits, until the cue.
        var seconds = await WithSound<double>("""
            s.buffer('win', 0, false, () => {});
            const b = await Promise.race([s.buffer('win', 0, false), new Promise((r) => setTimeout(() => r(null), 5000))]);
            return b ? b.duration : 0;
            """);

        Assert.True(seconds > 1, $"the cued sound was made: {seconds} s");
    }

    [Fact]
    public async Task A_press_starts_the_sound_and_the_title_music_and_its_click_sound_without_a_fault()
    {
        await using var rig = await StartAsync(NoFill());
        var page = await rig.OpenAsync(browser.Browser);
        var faults = new List<string>();
        page.PageError += (_, e) => faults.Add(e);
        var play = await OpenTitleAsync(page);
        Assert.Equal("none", await page.EvaluateAsync<string>("() => window.playcare.audio.state"));

        // The music waits for the first press; the press (on Play) starts it and sounds the click.
        var (x, y) = await ClientPoint(page, play);
        await page.Mouse.ClickAsync(x, y);
        await Until(async () => await page.EvaluateAsync<bool>("() => { const a = window.playcare.audio; return a.state === 'running' && a.made.includes('click|') && a.made.includes('theme|loop') && a.sounding > 0; }"), "the click and the theme to be made and the theme to sound");
        Assert.Contains("click", await page.EvaluateAsync<string[]>("() => window.playcare.sounds.map(s => s[2])"));
        Assert.Empty(faults);
        await page.Context.CloseAsync();
    }
}
