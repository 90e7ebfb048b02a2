// The game's engine in the page: the .NET runtime with the engine and the app, stepped on every animation
// frame. Each frame it hands over one span of 32-bit words (the render list's size and the items that
// changed, the rectangles some items are clipped to, the frame's sound cues and bursts; see PageFrame.cs),
// which is read here into the same state the renderer draws from. Texts, clip names and pictures come once
// each, as numbers into tables.

import { Layout, learn } from './layout.js';
import { PageStore } from './store.js';

// The input kinds by the page's message names ("down", "adclose", "home"), once the layout is known.
const Input = {};

// Every file the engine reads is written into the runtime's file system under this folder first.
const ScenesFolder = '/scenes';
const SettingsPath = '/settings/appsettings.json';
// The runtime compiles no traces of the engine's hot loops: over whole walkthroughs on a slow phone the
// engine's frames cost less interpreted than with the traces it compiles on the way (less or the same in six
// paired runs).
const RuntimeOptions = ['--no-jiterpreter-traces-enabled'];

// The six words of an item's box, in Item.box's order.
const BoxWords = ['OriginX', 'OriginY', 'AxisXX', 'AxisXY', 'AxisYX', 'AxisYY'];

/**
 * One drawn item as the frame's words give it. Its fields are named as the frame layout names its words
 * (`Color` is `color`, `FontPixels` `fontPixels`; the six box words are `box`), checked against the layout
 * at start (see checkItem), and only the decoder writes them: what the painter keeps of an item is its own
 * (see paint/drawn.js).
 */
export class Item {
  constructor(id, slot) {
    this.id = id; // stable while its object lives
    this.place = -1; // in draw order; -1 once it left its place (drawn again wherever it is listed next)
    this.kind = 0;
    this.box = [0, 0, 0, 0, 0, 0]; // origin x, y; the x axis's x, y; the y axis's x, y (screen pixels)
    this.color = 0; // 0xRRGGBBAA
    this.fillColor = 0;
    this.picture = -1; // in state.assets; -1: none
    this.fill = 1;
    this.text = '';
    this.fontPixels = 40;
    this.mask = 0;
    this.button = 0;
    this.clip = 0; // 0, or 1 + the item's rectangle in state.clips
    this.written = 0; // the hand-over (Changes.serial) it was last written in
    this.slot = slot; // its number in tables others keep of items, not another's until the painter took its going
    this.seen = 0;
  }
}

// Every word of the layout's item is a field of Item: a word the engine adds is named here before it is read.
function checkItem() {
  const it = new Item(0, 0);
  for (const name of Object.keys(Layout.Item)) {
    const field = name[0].toLowerCase() + name.slice(1);
    if (!BoxWords.includes(name) && !(field in it)) {
      throw new Error(`The engine's frame layout has an item word ${name} that the page's items do not name.`);
    }
  }
}

/**
 * What changed since the painter last took the frame: the items that left their place (it repaints where
 * they were), how many were written, and whether everything is drawn afresh. The decoder adds to it frame by
 * frame, however many frames come between two drawings; the painter reads it and says it took it.
 */
class Changes {
  constructor() {
    this.gone = [];
    this.written = 0;
    this.full = false;
    this.serial = 1; // items written since the last take carry it (Item.written)
    this.freed = []; // slots of items forgotten since then: others' tables still know them by it
    this.free = []; // slots to give new items
    this.slots = 0; // slots given
  }

  // A slot for a new item.
  slot() {
    return this.free.length > 0 ? this.free.pop() : this.slots++;
  }

  // The painter has drawn what changed: the next hand-over starts empty.
  taken() {
    this.gone.length = 0;
    this.written = 0;
    this.full = false;
    this.serial++;
    for (const slot of this.freed) {
      this.free.push(slot);
    }
    this.freed.length = 0;
  }
}

export class PageEngine {
  // state: the renderer's state; on: { sound(cue), bursts(x, y, c), ads(view), scene(name), control(type, text), size() }
  constructor(state, on) {
    this.state = state;
    state.clips = []; // clip rectangles of the frame, four numbers each (min x, min y, max x, max y)
    /** @type {Item[]} */
    state.list = []; // the items in draw order
    state.changed = new Changes();
    this.on = on;
    this.words = new Int32Array(4096);
    this.reals = new Float32Array(this.words.buffer);
    this.texts = [''];
    this.game = null;
    this.store = new PageStore();
    this.stopped = false;
    this.last = 0;
    this.stamp = 0;
    this.frameCost = 0; // milliseconds of the last frame's step and hand-over
    this.costs = new Float64Array(1024); // the last frames' costs, round and round
    this.frames = 0;
    this.firstFrameAt = 0; // milliseconds from navigation to the first frame handed over
  }

  async start() {
    performance.mark('playcare:boot');
    // The game's files are fetched while the runtime starts, and written into its file system once it is up.
    const files = this.fetchFiles();
    files.catch(() => {}); // its failure is reported where it is awaited
    // @ts-expect-error: the runtime's script is the build's, with no types beside it
    const { dotnet } = await import('../_framework/dotnet.js');
    // The runtime's files all come at once: it holds back all but 16 by default, and on a warm start they come
    // from the service worker's cache, where waiting in line is all that holding back gains.
    const runtime = await dotnet.withConfig({ maxParallelDownloads: 64 }).withRuntimeOptions(RuntimeOptions).create();
    performance.mark('playcare:runtime');
    runtime.setModuleImports('playcare', {
      frame: (view) => this.frame(view),
      text: (id, text) => { this.texts[id] = text; },
      asset: (index, name, shape, color, label, picture) => {
        this.state.assets[index] = { name, shape, color: color >>> 0, label, picture };
      },
      scene: (name) => {
        this.texts.length = 1;
        this.state.assets = [];
        this.on.scene(name);
      },
      ads: (banners, format, unit) => {
        const b = [];
        for (let i = 0; i + 4 < banners.length; i += 5) {
          b.push([banners[i], Number(banners[i + 1]), Number(banners[i + 2]), banners[i + 3], banners[i + 4] ? 1 : 0]);
        }
        this.on.ads({ b, fs: format ? [format, unit] : null });
      },
      control: (type, text) => this.on.control(type, text),
      // The store's values, shared with the game's other tabs (see store.js).
      storeGet: (key) => this.store.get(key),
      storeAll: () => this.store.all(),
      storeChanged: () => this.store.changed(),
      storeCommit: (ops) => this.store.commit(ops),
    });
    this.put(runtime.Module, await files);
    this.store.onRefused = () => this.on.control('storage', '');
    await this.store.open();
    performance.mark('playcare:files');
    const exports = await runtime.getAssemblyExports('Playcare.Web.dll');
    performance.mark('playcare:exports');
    this.game = exports.Playcare.Web.PageGame;
    learn(this.game.Layout());
    checkItem();
    for (const [name, kind] of Object.entries(Layout.Input)) {
      Input[name.toLowerCase()] = kind;
    }
    const query = new URLSearchParams(location.search);
    const seed = Number.parseInt(query.get('seed') ?? '', 10);
    const problem = this.game.Start(ScenesFolder, SettingsPath, Number.isFinite(seed) ? seed : (Math.random() * 2147483647) | 0, query.get('scene') ?? '');
    performance.mark('playcare:started');
    if (problem) {
      throw new Error(problem);
    }
  }

  // The scene list, its scene files and parts, and the ads settings: [path in the runtime's files, bytes].
  async fetchFiles() {
    const fetchBytes = async (url) => {
      const r = await fetch(url);
      if (!r.ok) {
        throw new Error(`${url}: ${r.status} ${r.statusText}`);
      }
      return new Uint8Array(await r.arrayBuffer());
    };
    const list = JSON.parse(new TextDecoder().decode(await fetchBytes('scenes/files.json')));
    // Without its ads settings the game runs ads on defaults, as with a damaged file.
    const settings = fetchBytes('settings.json').then((b) => [SettingsPath, b], (e) => {
      console.warn(`The ads settings cannot be had; ads run on defaults (${e.message || e})`);
      return null;
    });
    // A scene file that cannot be had is left out, with one line: the scene list then names what is missing,
    // and every other scene plays.
    const scenes = list.map((f) => fetchBytes(`scenes/${f}`).then((b) => [`${ScenesFolder}/${f}`, b], (e) => {
      console.warn(`A scene file cannot be had and is left out: scenes/${f} (${e.message || e})`);
      return null;
    }));
    return (await Promise.all([settings, ...scenes])).filter((f) => f !== null);
  }

  put(Module, files) {
    for (const [path, bytes] of files) {
      const at = path.lastIndexOf('/');
      const dir = path.slice(0, at) || '/';
      Module.FS_createPath('/', dir.slice(1), true, true);
      Module.FS_createDataFile(dir, path.slice(at + 1), bytes, true, true, true);
    }
  }

  input(message) {
    const kind = Input[message.t];
    if (this.game && kind !== undefined && !this.stopped) {
      this.game.Input(kind, message.x ?? 0, message.y ?? 0);
    }
    if (message.t === 'visible') {
      this.last = 0; // the time away is no time of the game's: its first frame back is one frame long
    }
  }

  // One animation frame: the real time since the last, at most a quarter second (the engine clamps it too).
  // None while a stored value is on its way to the disk: the frame that shows it waits until it is kept.
  step(now) {
    if (!this.game || this.stopped || this.store.saving) {
      return;
    }
    const dt = this.last === 0 ? 1 / 60 : Math.min(0.25, Math.max(0, (now - this.last) / 1000));
    this.last = now;
    this.run(dt);
  }

  run(dt) {
    const t0 = performance.now();
    const status = this.game.Frame(dt);
    this.store.tick();
    const t1 = performance.now();
    this.frameCost = t1 - t0;
    this.costs[this.frames++ % this.costs.length] = this.frameCost;
    if (this.firstFrameAt === 0) {
      this.firstFrameAt = t1;
    }
    if (status !== Layout.Status.Running) {
      this.stopped = true;
      if (status !== Layout.Status.Ended) {
        this.on.control('error', 'The game stopped on an error.');
      }
    }
  }

  // Runs frames of exactly 1/60 s back to back, for tests that play a recorded game frame by frame.
  advance(frames) {
    for (let i = 0; i < frames && this.game && !this.stopped; i++) {
      this.run(1 / 60);
    }
  }

  probe(key) {
    return this.game ? this.game.Probe(key) : '';
  }

  frame(view) {
    if (view.length > this.words.length) {
      let n = this.words.length;
      while (n < view.length) {
        n *= 2;
      }
      this.words = new Int32Array(n);
      this.reals = new Float32Array(this.words.buffer);
    }
    view.copyTo(this.words);
    const w = this.words;
    const r = this.reals;
    const state = this.state;
    const H = Layout.Header;
    const I = Layout.Item;
    state.frame = w[H.Frame];
    state.messages++;
    if (w[H.Width] !== state.W || w[H.Height] !== state.H) {
      state.W = w[H.Width];
      state.H = w[H.Height];
      this.on.size();
    }
    state.bg = w[H.Background] >>> 0;
    const n = w[H.Items];
    const m = w[H.Changed];
    const items = state.items;
    const list = state.list;
    const changed = state.changed;
    const gone = changed.gone;
    for (let i = n; i < list.length; i++) {
      gone.push(list[i]);
      list[i].place = -1;
    }
    if (gone.length > 4 * n + 64) {
      // Many frames without a drawing (the test clock's runs): the renderer draws everything once instead.
      gone.length = 0;
      changed.full = true;
    }
    list.length = n;
    // Only the items the list changed come; the others stay as they are, where they are. One that comes as it
    // was drawn (listed again, or moved to another place as others came or went) is not drawn again for it:
    // where an item left a place the renderer repaints anyway (gone), over and under what is there now.
    let at = Layout.HeaderWords;
    for (let c = 0; c < m; c++, at += Layout.ItemWords) {
      const place = w[at + I.Place];
      const id = w[at + I.Id];
      let it = items.get(id);
      if (!it) {
        it = new Item(id, changed.slot());
        items.set(id, it);
      }
      const was = list[place];
      if (was !== undefined && was !== it) {
        gone.push(was);
        was.place = -1; // drawn again wherever it is listed next
      }
      const g = it.box;
      const tx = this.texts[w[at + I.Text]] ?? '';
      if (it.place < 0 || it.kind !== w[at + I.Kind] || g[0] !== r[at + I.OriginX] || g[1] !== r[at + I.OriginY] || g[2] !== r[at + I.AxisXX]
        || g[3] !== r[at + I.AxisXY] || g[4] !== r[at + I.AxisYX] || g[5] !== r[at + I.AxisYY] || it.color !== w[at + I.Color] >>> 0
        || it.fillColor !== w[at + I.FillColor] >>> 0 || it.picture !== w[at + I.Picture] || it.fill !== r[at + I.Fill] || it.text !== tx
        || it.fontPixels !== r[at + I.FontPixels] || it.mask !== w[at + I.Mask] || it.button !== w[at + I.Button] || it.clip !== w[at + I.Clip]) {
        it.kind = w[at + I.Kind];
        g[0] = r[at + I.OriginX];
        g[1] = r[at + I.OriginY];
        g[2] = r[at + I.AxisXX];
        g[3] = r[at + I.AxisXY];
        g[4] = r[at + I.AxisYX];
        g[5] = r[at + I.AxisYY];
        it.color = w[at + I.Color] >>> 0;
        it.fillColor = w[at + I.FillColor] >>> 0;
        it.picture = w[at + I.Picture];
        it.fill = r[at + I.Fill];
        it.text = tx;
        it.fontPixels = r[at + I.FontPixels];
        it.mask = w[at + I.Mask];
        it.button = w[at + I.Button];
        it.clip = w[at + I.Clip];
        it.written = changed.serial;
        changed.written++;
      }
      it.place = place;
      list[place] = it;
    }
    if (m > 0 && items.size > 2 * n + 32) {
      // Items that went long ago are forgotten; those listed are kept with what the renderer keeps of them.
      const stamp = ++this.stamp;
      for (let i = 0; i < n; i++) {
        list[i].seen = stamp;
      }
      for (const [id, it] of items) {
        if (it.seen !== stamp) {
          items.delete(id);
          changed.freed.push(it.slot);
        }
      }
    }
    const clips = state.clips;
    clips.length = w[H.Clips] * Layout.ClipWords;
    for (let c = 0; c < clips.length; c++, at++) {
      clips[c] = r[at];
    }
    for (let c = 0; c < w[H.Cues]; c++, at += Layout.CueWords) {
      const q = Layout.Cue;
      this.on.sound([w[at + q.Kind], w[at + q.Source], this.texts[w[at + q.Clip]] ?? '', r[at + q.Volume], w[at + q.Loop], r[at + q.Length]]);
    }
    for (let b = 0; b < w[H.Bursts]; b++, at += Layout.BurstWords) {
      this.on.burst(r[at + Layout.Burst.X], r[at + Layout.Burst.Y], w[at + Layout.Burst.Color] >>> 0);
    }
  }
}
