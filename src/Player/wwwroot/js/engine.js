// The game's engine in the page: the .NET runtime with the engine and the app, stepped on every animation
// frame. Each frame it hands over one span of 32-bit words (the render list's size, the items that changed
// or changed place with what changed, the ids gone, the rectangles some items are clipped to, the frame's
// sound cues and bursts; see PageFrame.cs),
// which frame.js reads into the same state the renderer draws from. Texts, clip names and pictures come once
// each, as numbers into tables.

import { Layout, learn } from './layout.js';
import { FrameReader, checkItem } from './frame.js';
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

export class PageEngine {
  // state: the renderer's state; on: { sound(cue), bursts(x, y, c), ads(view), scene(name), control(type, text), size() }
  constructor(state, on) {
    this.state = state;
    this.on = on;
    this.reader = new FrameReader(state, on);
    this.words = new Int32Array(4096);
    this.reals = new Float32Array(this.words.buffer);
    this.texts = this.reader.texts;
    // Told the layout, each frame's words, the texts, assets and scene names as they come, in order (a worker
    // that draws reads them as the page does: see paint/host.js).
    /** @type {import('./paint/host.js').PaintHost | null} */
    this.sink = null;
    this.game = null;
    this.store = new PageStore();
    this.stopped = false;
    this.last = 0;
    this.frameCost = 0; // milliseconds of the last frame's step and hand-over
    this.costs = new Float64Array(1024); // the last frames' costs, round and round
    this.frames = 0;
    this.handed = 0; // frames handed over: a call that builds a piece of a scene hands none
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
      text: (id, text) => {
        this.texts[id] = text;
        this.sink?.text(id, text);
      },
      asset: (index, name, shape, color, label, picture) => {
        const asset = { name, shape, color: color >>> 0, label, picture };
        this.state.assets[index] = asset;
        this.sink?.asset(index, asset);
      },
      scene: (name) => {
        this.texts.length = 1;
        this.state.assets = [];
        this.sink?.scene(name);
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
    const layout = this.game.Layout();
    learn(layout);
    checkItem();
    this.sink?.learnt(layout);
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

  // Runs frames of exactly 1/60 s back to back, for tests that play a recorded game frame by frame; a scene's
  // load between them is done in the same go.
  advance(frames) {
    const until = this.handed + frames;
    while (this.handed < until && this.game && !this.stopped) {
      this.run(1 / 60);
    }
  }

  probe(key) {
    return this.game ? this.game.Probe(key) : '';
  }

  frame(view) {
    this.handed++;
    if (view.length > this.words.length) {
      let n = this.words.length;
      while (n < view.length) {
        n *= 2;
      }
      this.words = new Int32Array(n);
      this.reals = new Float32Array(this.words.buffer);
    }
    view.copyTo(this.words);
    this.sink?.words(this.words, view.length);
    this.reader.read(this.words, this.reals);
  }
}
