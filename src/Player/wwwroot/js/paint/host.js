// The painter's host on the page: where the game's canvas is drawn. A worker draws it where the browser can,
// reading the frame's words and painting them itself (see remote.js, paintworker.js); else, or once that
// worker failed, the page's thread draws it with the same painter (draw.js). Either way the page keeps the
// engine, the input, the sounds, the pictures' files and the buttons' accessible names.

import { Painter } from '../draw.js';
import { Pictures } from '../pictures.js';
import { Names } from '../names.js';
import { Remote, canDrawRemotely } from '../remote.js';
import { PaintStats } from './stats.js';

const NamesEvery = 15; // frames between refreshes of the buttons' accessible names

export class PaintHost {
  // remote: the canvas drawn by a worker where the browser can (slow: see paintworker.js).
  constructor(canvas, { remote = true, slow = 1 } = {}) {
    this.canvas = canvas;
    /** @type {{ x: number, y: number, w: number, h: number } | undefined} the game's box, device pixels */
    this.box = undefined;
    this.pictures = new Pictures();
    this.names = new Names(canvas);
    this.stats = new PaintStats(); // the page's drawing times
    this.frames = 0;
    this.behind = false; // a frame was left out while the worker drew: what the canvas shows is not the last
    this.state = null;
    this.wanted = 0;
    this.layout = '';
    /** @type {Painter | null} the page's painter, where the page draws */
    this.painter = null;
    // The game's box is drawn on its own canvas under the page's: the browser copies a canvas drawn on into
    // its compositor whole each frame, and the box is smaller than the window.
    this.surface = document.createElement('canvas');
    this.surface.setAttribute('aria-hidden', 'true');
    this.surface.style.cssText = 'position:fixed;display:block;pointer-events:none';
    canvas.before(this.surface);
    // Drawn by a worker, the canvas is painted, rasterised and handed to the compositor off the page's thread,
    // which then has the engine's frame to do and a slow phone's frame to spare.
    /** @type {Remote | null} */
    this.remote = null;
    this.given = false; // the canvas is a worker's
    try {
      if (remote && canDrawRemotely(this.surface)) {
        this.given = true;
        this.remote = new Remote(this.surface, slow, this.pictures, () => this.onPage());
      }
    } catch (e) {
      console.warn('The game is drawn on the page: no drawing worker could start:', e.message || e);
      this.remote = null;
    }
    if (!this.remote) {
      this.onPage();
    }
  }

  // Draws on the page's thread: where no worker can draw the canvas, or the one drawing it failed (its canvas
  // is then the worker's for good: a new one takes its place).
  onPage() {
    this.remote = null;
    this.pictures.onPage(); // the page makes its rasters from pictures read on it
    if (this.given) {
      this.given = false;
      const fresh = /** @type {HTMLCanvasElement} */ (this.surface.cloneNode(false));
      this.surface.replaceWith(fresh);
      this.surface = fresh;
    }
    // The backdrop's canvas (see backdrop.js); either kind draws alike here, so it is typed as the page's.
    const back = /** @type {HTMLCanvasElement} */ (typeof OffscreenCanvas === 'function' ? new OffscreenCanvas(1, 1) : document.createElement('canvas'));
    const p = new Painter(this.surface, { canvas: back, ctx: back.getContext('2d'), count: 0 }, this.pictures, document.createElement('canvas').getContext('2d'));
    // A drawing surface the browser took away and gave back is drawn again.
    this.surface.addEventListener('contextrestored', () => { p.full = true; });
    back.addEventListener('contextrestored', () => { p.backdrop.count = 0; });
    if (this.box) {
      p.size(this.box);
    }
    this.painter = p;
  }

  // What the engine hands over besides the frame's state, which a worker that draws is told in order (see
  // PageEngine.sink): the frame layout, each frame's words, texts, assets and scene names.
  learnt(json) { this.remote?.tell('layout', json); }

  words(w, n) { this.remote?.words(w, n); }

  text(id, text) { this.remote?.tell('text', id, text); }

  asset(index, asset) {
    this.pictures.of(asset); // its picture starts loading now, so that a sprite that shows later finds it
    this.remote?.tell('asset', index, { name: asset.name, shape: asset.shape, color: asset.color, label: asset.label, picture: asset.picture });
  }

  scene(name) { this.remote?.tell('scene', name); }

  // What the page tells people and tests about its pictures and frames: the pictures' files and rasters
  // (made on the page), the pictures it keeps read (`kept`), what the painter drew, and the frames drawn (by a worker: those sent and not yet
  // drawn, and the milliseconds from sending to drawn, summed).
  report() {
    const remote = this.remote;
    const drew = remote ? remote.figures : this.painter.stats.report(this.painter);
    return { ...this.pictures.stats, kept: this.pictures.byPath.size, ...drew, drawMs: this.stats.timings(), remote: remote !== null, painted: remote ? remote.painted : this.stats.drawn, skipped: remote ? remote.skipped : 0, paintMs: remote ? remote.workMs : 0, inFlight: remote ? remote.flying : 0, lagMs: remote ? remote.lagMs : 0 };
  }

  // What the painter keeps of an item on the page (null where a worker draws).
  drawnOf(it) {
    return this.painter ? this.painter.drawn.of(it) : null;
  }

  // cssWidth × cssHeight: the window; box: the game's box in it, in CSS pixels. Everything is drawn again.
  resize(cssWidth, cssHeight, ratio, box) {
    const w = Math.max(1, Math.round(cssWidth * ratio));
    const h = Math.max(1, Math.round(cssHeight * ratio));
    if (this.canvas.width !== w || this.canvas.height !== h) {
      this.canvas.width = w;
      this.canvas.height = h;
    }
    // The game's device pixels lie inside the page's box of it (rounded in, never out): what stands over that
    // box, a full-screen ad above all, covers all of the game, and no sliver of it is left to see or press at an edge.
    const x0 = Math.ceil(box.x * ratio - 1e-6);
    const y0 = Math.ceil(box.y * ratio - 1e-6);
    const x1 = Math.floor((box.x + box.w) * ratio + 1e-6);
    const y1 = Math.floor((box.y + box.h) * ratio + 1e-6);
    const b = { x: x0, y: y0, w: Math.max(1, x1 - x0), h: Math.max(1, y1 - y0) };
    this.box = b;
    this.painter?.size(b);
    this.remote?.tell('box', b.x, b.y, b.w, b.h);
    const st = this.surface.style;
    st.left = `${b.x / ratio}px`;
    st.top = `${b.y / ratio}px`;
    st.width = `${b.w / ratio}px`;
    st.height = `${b.h / ratio}px`;
  }

  draw(state, now) {
    this.state = state;
    this.wanted = now;
    const t0 = performance.now();
    if (this.frames++ % NamesEvery === 0) {
      this.names.update(state);
    }
    if (this.remote && this.remote.busy) {
      this.behind = true; // the worker is still drawing the frames before: this one's changes wait for the next
      this.remote.skipped++;
      return;
    }
    this.paint(state, now);
    this.behind = false;
    this.stats.timed(performance.now() - t0);
  }

  // Whether it drew (a worker is sent nothing while nothing came and what it drew stands still).
  paint(state, now) {
    if (this.remote) {
      // The bursts go to the worker, which draws them and drops them when they are over.
      for (const b of state.bursts) {
        this.remote.tell('burst', b.x, b.y, b.c, b.t0);
      }
      state.bursts.length = 0;
      return this.remote.send(now);
    }
    this.painter.paint(state, now, false);
    return true;
  }

  // A promise kept once the canvas shows every frame drawn so far, a frame left out while the worker drew
  // included (a worker's questions come after its frames).
  shown() {
    this.catchUp();
    return this.remote ? this.remote.ask({ t: 'sync' }) : Promise.resolve(null);
  }

  // Before a question about the pixels: the frame left out is drawn now.
  catchUp() {
    if (this.behind && this.state) {
      this.paint(this.state, this.wanted);
      this.behind = false;
    }
  }
}
