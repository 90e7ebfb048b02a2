// The game's sounds: each clip's recipe from the sound book (scenes/sounds.json) synthesised once into a
// buffer and played through one master gain and a limiter, so that sounds together never clip. A looping
// clip plays its buffer round until its source stops; a stop fades out in a few milliseconds, so nothing
// clicks. A clip the book does not know plays a soft blip. The browser lets sound start only after a press or
// a key, so audio waits for that; the volume of each cue (the game's sound and music switches) is kept.

import { render } from './synth.js';
import { idleMoment } from './idle.js';

const Play = 0;
const Fade = 0.02; // seconds a stopped sound takes to fall silent
const Late = 0.25; // a one-shot that is this late (its buffer was still being made) is left out
// An idle moment for a layer of a sound made ahead is one with this many ms left before the next frame (a
// slow phone's longest layer); a page never that idle has one at least this often.
const Slice = 8;
const Overdue = 1000;

const Unknown = { dur: 0.15, layers: [{ src: 'sine', freq: 660, sweep: 1.3, a: 0.005, r: 0.1, gain: 0.2 }] };

export class Sound {
  constructor(book = 'scenes/sounds.json') {
    this.ctx = null;
    this.master = null;
    this.loops = new Map(); // source → { clip, volume, length, pending }: the loops that sound or wait
    this.sounding = new Map(); // source → { node, gain }: what each source sounds now
    this.heard = []; // the last cues, newest last: [kind, source, clip]
    this.buffers = new Map(); // clip|length → Promise<AudioBuffer>
    this.cued = new Set(); // the buffers a cue asked for
    this.waiting = new Map(); // clip|length → what goes on making a buffer made ahead, now
    this.recipes = {};
    this.away = false;
    this.book = fetch(book)
      .then((r) => (r.ok ? r.json() : { clips: {} }))
      .then((b) => {
        this.recipes = b.clips ?? {};
        this.masterGain = b.master ?? 0.8;
        if (this.master) {
          this.master.gain.value = this.masterGain;
        }
      })
      .catch(() => {});
  }

  // The looping clips (the music) are long to make: the page has them made after the game's first frame, so
  // that they take nothing from its start, and before anyone presses, so that the tune starts with the first
  // press. Offline rendering needs no press. The one-shots of a fixed length follow, one at a time. Each is
  // made a layer at a time while the page is idle: made at its first cue, a sound took a slow phone's frame
  // up to 20 ms, in the frame a child pressed.
  prepare() {
    this.book.then(() => {
      if (!globalThis.OfflineAudioContext) {
        return;
      }
      const idle = idleMoment(Slice, Overdue);
      const shots = [];
      for (const [clip, recipe] of Object.entries(this.recipes)) {
        if (recipe.loop) {
          this.buffer(clip, 0, true, idle).catch(() => {});
        } else if (typeof recipe.dur === 'number' || recipe.tune) {
          shots.push(clip); // one as long as its clip is made at its cue, for that length
        }
      }
      const next = () => {
        const clip = shots.shift();
        if (clip !== undefined) {
          this.buffer(clip, 0, false, idle).catch(() => {}).then(next);
        }
      };
      next();
    });
  }

  // What is sounding, for people and tests: the context's state, sources sounding and clips made so far.
  get report() {
    return { state: this.ctx ? this.ctx.state : 'none', sounding: [...this.sounding.values()].filter((p) => p.node).length, loops: this.loops.size, made: [...this.buffers.keys()] };
  }

  get running() {
    return this.ctx !== null && this.ctx.state === 'running';
  }

  // Running, or starting after a press: a sound started now is heard as soon as the context runs.
  get awake() {
    return this.ctx !== null && !this.away && this.ctx.state !== 'closed';
  }

  // Called on a press or key: creates or resumes the audio context, then starts the loops that wait.
  unlock() {
    if (!this.ctx) {
      const Context = window.AudioContext || window.webkitAudioContext;
      if (!Context) {
        return;
      }
      this.ctx = new Context();
      this.master = this.ctx.createGain();
      this.master.gain.value = this.masterGain ?? 0.8;
      const limiter = this.ctx.createDynamicsCompressor();
      limiter.threshold.value = -6;
      limiter.knee.value = 4;
      limiter.ratio.value = 20;
      limiter.attack.value = 0.002;
      limiter.release.value = 0.12;
      this.master.connect(limiter).connect(this.ctx.destination);
    }
    this.wake();
  }

  // Out of view (a tab in the background, a phone held upright) the game holds still and so does its sound;
  // back in view it goes on where it was.
  hold(away) {
    this.away = away;
    if (!this.ctx) {
      return;
    }
    if (away) {
      this.ctx.suspend().catch(() => {});
    } else {
      this.wake();
    }
  }

  // Resumes the context unless the game is out of view, then starts the loops that wait.
  wake() {
    if (this.away) {
      return;
    }
    const start = () => {
      for (const [source, loop] of this.loops) {
        this.startLoop(source, loop);
      }
    };
    if (this.ctx.state === 'suspended') {
      this.ctx.resume().then(start, () => {});
    } else {
      start();
    }
  }

  cue([kind, source, clip, volume, loop, length]) {
    this.heard.push([kind, source, clip]);
    if (this.heard.length > 64) {
      this.heard.shift();
    }
    this.stop(source); // a play restarts the source; a stop silences it
    if (kind !== Play) {
      return;
    }
    if (loop) {
      const entry = { clip, volume, length, node: null, gain: null };
      this.loops.set(source, entry);
      this.startLoop(source, entry);
    } else if (this.awake && volume > 0) {
      // Timed on the page's clock: the context's own stands still while it starts, and the first press's
      // click is cued before a slow phone has started it.
      const asked = performance.now();
      const wanted = { clip };
      this.sounding.set(source, wanted);
      this.buffer(clip, length, false).then((b) => {
        if (this.sounding.get(source) === wanted && performance.now() - asked < Late * 1000) {
          this.sounding.set(source, this.start(b, volume, false));
        }
      }, () => {});
    }
  }

  // The clip's buffer, made on first use (a recipe that lasts as long as its clip, once per length). Made
  // ahead (idle: see idleMoment), each step of its making waits for an idle moment, until a cue asks for it:
  // then the rest is made at once.
  buffer(clip, length, loop, idle = null) {
    return this.book.then(() => {
      const recipe = this.recipes[clip] ?? Unknown;
      const key = `${clip}|${loop ? 'loop' : recipe.dur === 'clip' ? length : ''}`;
      let b = this.buffers.get(key);
      if (!b) {
        const between = idle && (() => (this.cued.has(key) ? null : new Promise((go) => {
          this.waiting.set(key, go);
          idle(go);
        })));
        b = render(loop && !recipe.loop ? { ...recipe, loop: true } : recipe, length, between);
        this.buffers.set(key, b);
      }
      if (!idle) {
        this.cued.add(key);
        this.waiting.get(key)?.();
      }
      return b;
    });
  }

  start(buffer, volume, loop) {
    const ctx = this.ctx;
    const node = ctx.createBufferSource();
    node.buffer = buffer;
    node.loop = loop;
    const gain = ctx.createGain();
    gain.gain.value = Math.max(0, Math.min(1, volume));
    node.connect(gain).connect(this.master);
    node.start();
    return { node, gain, clip: null };
  }

  startLoop(source, loop) {
    if (this.sounding.has(source) || loop.pending || !this.running) {
      return;
    }
    loop.pending = true;
    this.buffer(loop.clip, loop.length, true).then((b) => {
      loop.pending = false;
      if (this.loops.get(source) === loop && !this.sounding.has(source)) {
        this.sounding.set(source, this.start(b, loop.volume, true));
      }
    }, () => {
      loop.pending = false;
    });
  }

  stop(source) {
    this.loops.delete(source);
    const playing = this.sounding.get(source);
    if (playing) {
      this.sounding.delete(source);
      if (playing.node) {
        const t = this.ctx.currentTime;
        const g = playing.gain.gain;
        g.cancelScheduledValues(t);
        g.setValueAtTime(g.value, t);
        g.linearRampToValueAtTime(0, t + Fade);
        playing.node.stop(t + Fade + 0.01);
      }
    }
  }

  stopAll() {
    for (const source of [...this.loops.keys(), ...this.sounding.keys()]) {
      this.stop(source);
    }
  }
}
