/*
 * Checks the JSON messages that FrameEncoder makes from an engine's state. Rig joins one engine
 * with one encoder, and the encoder remembers what it has sent, so each test first encodes a
 * snapshot and then looks at the differences. Frame steps the engine and encodes; Encode encodes
 * without a step. Most tests use the small world built by Scene and read the messages by property
 * name and array index. The last test calls the encoder directly to measure its allocations.
 */
using System.Numerics;
using System.Text.Json;
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Player.Web;

namespace Playcare.Player.Tests;

/// <summary>The frame messages: a snapshot, then only what changed, measured against what the page was sent.</summary>
public sealed class FrameEncoderTests
{
    /// <summary>
    /// Opaque red, which the asset check expects packed as 0xFF0000FF: red, green, blue, then
    /// alpha.
    /// </summary>
    private static readonly SpriteAsset Square = new("square") { Label = "Sq", Color = new Rgba(1, 0, 0, 1) };
    private static readonly AudioClipAsset Beep = new("beep") { Length = 0.2f };
    private static readonly AudioClipAsset Hum = new("hum") { Length = 5f, Loop = true };

    /// <summary>
    /// Stands for one page: the encoder's memory of what was sent lives as long as the rig, so
    /// tests must not share one.
    /// </summary>
    private sealed class Rig
    {
        public Rig(Action<Engine> build)
        {
            // The empty second scene gives the load test somewhere to go; the tests rely on the
            // first one being loaded once Start returns.
            Engine = new Engine(new EngineOptions { Scenes = [new CodeScene("one", build), new CodeScene("two", _ => { })] });
            Engine.Start();
        }

        public Engine Engine { get; }

        public FrameEncoder Encoder { get; } = new();

        public SceneObject Find(string path) => Engine.FindPath(path)!;

        /// <summary>Runs a frame and decodes its message; null when nothing was sent.</summary>
        public JsonElement? Frame(SimulatedAdsView? ads = null)
        {
            Engine.Step(1 / 60.0);
            return Encode(ads);
        }

        public JsonElement? Encode(SimulatedAdsView? ads = null)
        {
            // An empty result means that there is nothing to send, which is reported as null.
            var bytes = Encoder.Encode(Engine, ads);
            // Parse works on the given bytes without copying them. Clone detaches the element, so
            // a message can still be read after the encoder has run again.
            return bytes.IsEmpty ? null : JsonDocument.Parse(bytes).RootElement.Clone();
        }
    }

    /// <summary>
    /// Yields three drawn items in the order a, b, label, which is what ids[0], ids[1] and ids[2]
    /// mean in the tests. The camera and the audio sources add no items.
    /// </summary>
    private static void Scene(Engine e)
    {
        var cam = e.CreateObject("cam");
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.Add<Camera>().IsMain = true;
        var a = e.CreateObject("a");
        a.Add<SpriteRenderer>().Sprite = Square;
        var b = e.CreateObject("b");
        b.LocalPosition = new Vector3(2, 0, 0);
        b.Add<SpriteRenderer>().Sprite = Square;
        b.Add<AudioSource>().Clip = Beep;
        var music = e.CreateObject("music");
        music.Add<AudioSource>().Clip = Hum;
        var canvas = e.CreateObject("canvas");
        canvas.Add<Canvas>();
        var label = e.CreateObject("label", canvas);
        label.Add<UiRect>().Size = new Vector2(200, 50);
        label.Add<Text>().Value = "Hello";
    }

    /// <summary>
    /// Accepts both forms used in the messages: objects that carry their number in "i", and bare
    /// numbers as in "order" and "gone". A missing property gives an empty array, so "not sent" and
    /// "sent empty" look the same here.
    /// </summary>
    private static int[] Ids(JsonElement m, string name) =>
        m.TryGetProperty(name, out var a) ? [.. a.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Object ? x.GetProperty("i").GetInt32() : x.GetInt32())] : [];

    [Fact]
    public void A_scene_at_rest_sends_its_snapshot_once_and_then_nothing()
    {
        var rig = new Rig(Scene);
        var snapshot = rig.Encode()!.Value;
        Assert.Equal(1, snapshot.GetProperty("full").GetInt32());
        Assert.Equal("one", snapshot.GetProperty("scene").GetString());
        Assert.Equal(3, Ids(snapshot, "items").Length); // two sprites and a text
        // A snapshot lists its items in draw order already.
        Assert.Equal(Ids(snapshot, "items"), Ids(snapshot, "order"));
        var asset = snapshot.GetProperty("assets")[0];
        Assert.Equal(["square", "rect", "Sq"], new[] { asset[1].GetString()!, asset[2].GetString()!, asset[4].GetString()! });
        Assert.Equal(0xFF0000FFu, asset[3].GetUInt32());
        var text = snapshot.GetProperty("items").EnumerateArray().Single(i => i.GetProperty("k").GetInt32() == (int)RenderKind.Text);
        Assert.Equal("Hello", text.GetProperty("tx").GetString());

        for (var i = 0; i < 10; i++)
        {
            // Every one of these steps must produce no bytes at all, not merely a message without
            // items.
            Assert.Null(rig.Frame());
        }
    }

    [Fact]
    public void A_moved_sprite_sends_only_its_geometry_and_a_sub_pixel_drift_sends_nothing()
    {
        var rig = new Rig(Scene);
        // The snapshot itself is not checked; it sets the state that the next message is measured
        // against.
        rig.Encode();
        var a = rig.Find("/a");
        a.LocalPosition = new Vector3(1, 0, 0);
        var m = rig.Frame()!.Value;
        var item = m.GetProperty("items").EnumerateArray().Single();
        // A changed item carries its number and only the properties that changed, here the
        // geometry.
        Assert.Equal(["i", "g"], item.EnumerateObject().Select(p => p.Name));
        // 1 unit right of the centre at 108 px per unit; a 100 px picture at 100 px per unit is 108 px wide.
        Assert.Equal([1014, 486, 108, 0, 0, 108], item.GetProperty("g").EnumerateArray().Select(x => x.GetDouble()));
        Assert.False(m.TryGetProperty("order", out _));

        a.LocalPosition = new Vector3(1.0001f, 0, 0); // 0.01 px: nothing a page could draw
        Assert.Null(rig.Frame());
    }

    [Fact]
    public void Changes_of_tint_text_and_draw_order_removals_and_additions_are_sent()
    {
        var rig = new Rig(Scene);
        var snapshot = rig.Encode()!.Value;
        var ids = Ids(snapshot, "order");

        rig.Find("/a").Get<SpriteRenderer>()!.Color = new Rgba(1, 1, 1, 0.5f);
        rig.Find("/canvas/label").Get<Text>()!.Value = "Bye";
        var m = rig.Frame()!.Value;
        var changed = m.GetProperty("items").EnumerateArray().ToDictionary(i => i.GetProperty("i").GetInt32());
        // White with alpha 0.5: 0.5 × 255 = 127.5, which is rounded up to 128, or 0x80 in the last
        // byte.
        Assert.Equal(0xFFFFFF80u, changed[ids[0]].GetProperty("c").GetUInt32());
        Assert.Equal("Bye", changed[ids[2]].GetProperty("tx").GetString());

        // Puts b behind a, so the first two numbers swap while the label stays last.
        rig.Find("/b").Get<SpriteRenderer>()!.SortingOrder = -1;
        m = rig.Frame()!.Value;
        Assert.Equal([ids[1], ids[0], ids[2]], Ids(m, "order"));
        Assert.Empty(Ids(m, "gone"));

        // A removal and an addition in the same frame have to arrive in one message.
        rig.Engine.Destroy(rig.Find("/a"));
        var c = rig.Engine.CreateObject("c");
        c.Add<SpriteRenderer>().Sprite = new SpriteAsset("other") { Shape = "ellipse" };
        m = rig.Frame()!.Value;
        Assert.Equal([ids[0]], Ids(m, "gone"));
        // Single also proves that the untouched b and label are not sent again. The new item
        // includes its kind, which an update leaves out.
        var added = m.GetProperty("items").EnumerateArray().Single();
        Assert.Equal((int)RenderKind.Sprite, added.GetProperty("k").GetInt32());
        // An asset is described when an item first uses it, so this message brings the new picture
        // along.
        Assert.Equal("other", m.GetProperty("assets")[0][1].GetString());
        // The order changes with the set of items and is sent whole: b, label and c.
        Assert.Equal(3, Ids(m, "order").Length);
    }

    [Fact]
    public void A_frame_that_was_not_encoded_is_carried_by_the_next_message()
    {
        var rig = new Rig(Scene);
        rig.Encode();
        var a = rig.Find("/a");
        a.LocalPosition = new Vector3(1, 0, 0);
        rig.Engine.Step(1 / 60.0); // the socket was busy: this frame is not encoded
        a.LocalPosition = new Vector3(2, 1, 0);
        var m = rig.Frame()!.Value;
        var g = m.GetProperty("items")[0].GetProperty("g");
        // From the screen centre at (960, 540), with 108 px per unit and half a picture of 54 px:
        // x = 960 + 216 − 54 = 1122 and y = 540 + 108 − 54 = 594. Y grows upwards, and the skipped
        // position (1, 0) leaves no trace.
        Assert.Equal(1122, g[0].GetDouble());
        Assert.Equal(594, g[1].GetDouble());
    }

    [Fact]
    public void Sound_cues_carry_a_stable_number_per_source_and_a_scene_load_sends_a_new_snapshot()
    {
        var rig = new Rig(Scene);
        rig.Encode();
        var beep = rig.Find("/b").Get<AudioSource>()!;
        var hum = rig.Find("/music").Get<AudioSource>()!;
        // Without this the load would destroy the music object, and there would be no source left
        // to stop in the second scene.
        rig.Engine.KeepAcrossLoads(hum.Object);
        beep.Play();
        hum.Play();
        var m = rig.Frame()!.Value;
        var cues = m.GetProperty("snd").EnumerateArray().ToArray();
        // In a cue, index 0 is the kind, 1 the number of the source, 2 the clip name and 4 the
        // loop flag.
        Assert.Equal(["beep", "hum"], cues.Select(c => c[2].GetString()));
        Assert.Equal([0, 1], cues.Select(c => c[4].GetInt32())); // the hum loops
        var humId = cues[1][1].GetInt32();
        Assert.NotEqual(cues[0][1].GetInt32(), humId);

        rig.Engine.Scenes.Load("two");
        m = rig.Frame()!.Value;
        // The page has to start afresh after a load, so the message is marked as full again.
        Assert.Equal(1, m.GetProperty("full").GetInt32());
        Assert.Equal("two", m.GetProperty("scene").GetString());

        // The source numbers must survive the new snapshot; if they were handed out anew, this
        // stop could name a tone the page does not know.
        hum.Stop();
        m = rig.Frame()!.Value;
        var stop = m.GetProperty("snd")[0];
        Assert.Equal((int)AudioCueKind.Stop, stop[0].GetInt32());
        Assert.Equal(humId, stop[1].GetInt32()); // the page can still silence the tone it started before the load
    }

    [Fact]
    public void Particle_bursts_come_at_their_screen_point_and_the_ads_view_when_given()
    {
        var rig = new Rig(e =>
        {
            Scene(e);
            var fx = e.CreateObject("fx");
            fx.LocalPosition = new Vector3(-1, 1, 0);
            fx.Add<ParticleEmitter>();
        });
        // Encoded before Play, so that the burst belongs to the next message and not to the
        // snapshot.
        rig.Encode();
        rig.Find("/fx").Get<ParticleEmitter>()!.Play();
        var ads = new SimulatedAdsView(3, [new SimulatedBannerView("unit/b", new BannerSize(1920, 90), BannerAnchor.Top, true)], new SimulatedFullScreenView(AdKind.Interstitial, "unit/i"));
        var m = rig.Frame(ads)!.Value;
        var burst = m.GetProperty("fx")[0];
        // The emitter at (−1, 1) lies one unit left of and above the centre: 960 − 108 = 852 and
        // 540 + 108 = 648.
        Assert.Equal([852, 648], new[] { burst[0].GetDouble(), burst[1].GetDouble() });
        var banner = m.GetProperty("ads").GetProperty("b")[0];
        Assert.Equal("unit/b", banner[0].GetString());
        // The anchor is sent in lower case, while the full-screen kind below keeps the spelling of
        // its enum name.
        Assert.Equal("top", banner[3].GetString());
        Assert.Equal(["Interstitial", "unit/i"], m.GetProperty("ads").GetProperty("fs").EnumerateArray().Select(x => x.GetString()));
        // The playing system is drawn as an item too.
        Assert.Contains(m.GetProperty("items").EnumerateArray(), i => i.GetProperty("k").GetInt32() == (int)RenderKind.Particles);
    }

    [Fact]
    public void Encoding_a_busy_scene_allocates_nothing_once_warm()
    {
        var rig = new Rig(e =>
        {
            Scene(e);
            // Fifty turning sprites make the geometry change in every frame, so the encoder has
            // real work while it is measured.
            for (var i = 0; i < 50; i++)
            {
                var o = e.CreateObject($"spin{i}");
                o.Add<SpriteRenderer>().Sprite = Square;
                o.Add<Spin>();
            }
        });
        var beep = rig.Find("/b").Get<AudioSource>()!;
        // The first rounds let buffers grow and one-time setup happen before the measurement
        // starts.
        for (var i = 0; i < 30; i++)
        {
            // Playing in each round puts a sound cue into every message, so that path is measured
            // as well.
            beep.Play();
            rig.Engine.Step(1 / 60.0);
            rig.Encoder.Encode(rig.Engine);
        }
        // The counter covers only this thread, so tests running in parallel do not disturb it. The
        // measured span includes Play and Step, so an allocation in either of them fails the test
        // too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var bytes = 0;
        for (var i = 0; i < 60; i++)
        {
            beep.Play();
            rig.Engine.Step(1 / 60.0);
            // Calls the encoder itself, because the rig's Encode parses JSON and would allocate.
            bytes += rig.Encoder.Encode(rig.Engine).Length;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a hollow success: an encoder that sent nothing would also allocate
        // nothing.
        Assert.True(bytes > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>Turns a little every frame.</summary>
    public sealed class Spin : Component
    {
        protected override void OnFrame() => Object.LocalEuler += new Vector3(0, 0, 1);
    }
}
