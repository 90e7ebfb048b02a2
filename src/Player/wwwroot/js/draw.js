// Draws the engine's render items. Every item is a parallelogram: origin + u·axisX + v·axisY for u, v in 0..1,
// in the engine's screen pixels with the origin at the bottom-left; the canvas has its origin at the top-left,
// so y is flipped on the way. The page's canvas covers the window and takes its input; the game's screen is
// drawn in its box (the largest of the screen's aspect ratio) on a canvas of the box's size laid under it, and
// nothing of it outside.
//
// The painter's jobs are modules of paint/: where its calls go (host.js), where a frame repaints (damage.js,
// rects.js), the rasters made ahead (rasters.js), the backdrop (backdrop.js), the items drawn in order within
// a rectangle (layers.js, masks.js) by one painter per drawn kind (kinds.js: picture.js, slider.js, text.js,
// sparkle.js; and bursts.js), what it keeps of each item (drawn.js), and its counts (stats.js). This file holds
// the frame's order.

import { Pictures } from './pictures.js';
import { Names } from './names.js';
import { startHost, resize } from './paint/host.js';
import { collect } from './paint/damage.js';
import { prepare } from './paint/rasters.js';
import { keepBackdrop } from './paint/backdrop.js';
import { each, repaint } from './paint/layers.js';
import { PaintStats } from './paint/stats.js';
import { DrawnTable } from './paint/drawn.js';
import { kindsByNumber } from './paint/kinds.js';

const NamesEvery = 15; // frames between refreshes of the buttons' accessible names

export class Painter {
  // remote: the canvas drawn by a worker where the browser can (slow: see paintworker.js).
  constructor(canvas, { remote = true, slow = 1 } = {}) {
    this.canvas = canvas;
    /** @type {{ x: number, y: number, w: number, h: number } | undefined} the game's box, device pixels */
    this.box = undefined;
    // Set by the host (see host.js): the canvas under the page's, the worker drawing it (null: the page
    // draws), the contexts drawn on and the screen's size.
    /** @type {HTMLCanvasElement} */
    this.surface = undefined;
    /** @type {import('./remote.js').Remote | null} */
    this.remote = null;
    this.given = false;
    /** @type {CanvasRenderingContext2D} */
    this.screen = undefined;
    /** @type {HTMLCanvasElement} */
    this.screenSize = undefined;
    /** @type {{ canvas: HTMLCanvasElement, ctx: CanvasRenderingContext2D, count: number }} */
    this.backdrop = undefined;
    startHost(this, canvas, remote, slow);
    this.behind = false; // a frame was left out while the worker drew: what the canvas shows is not the last
    this.ctx = this.screen; // the context being drawn on
    this.measure = document.createElement('canvas').getContext('2d');
    this.pictures = new Pictures();
    this.names = new Names(canvas);
    this.stats = new PaintStats();
    this.frames = 0;
    this.scene = '';
    this.list = [];
    this.drawn = new DrawnTable(); // what the painter keeps of each item
    // What is on the canvas stands until something changes (see damage.js): the rectangles this frame
    // repaints, and everything once when it cannot stand.
    this.full = true;
    this.rects = [];
    this.backRects = []; // where the backdrop is repainted this frame
    this.clips = []; // the clip rectangles when last drawn
    this.burstRects = []; // where the bursts were drawn last
    this.settled = -1; // pictures loaded or failed when last drawn
    this.area = [0, 0, 0, 0]; // what layers is drawing: x0 y0 x1 y1 in the game box's device pixels
    this.reach = [0, 0]; // a text's half width and height (see text.js)
    this.bounds = [0, 0, 0, 0, 0]; // where an item's drawing reaches (see damage.js)
    this.kinds = []; // each kind's painter by its number, once the frame layout is known (see kinds.js)
  }

  // What the page tells people and tests about its pictures and frames (see stats.js).
  report() {
    return this.stats.report(this);
  }

  // cssWidth × cssHeight: the window; box: the game's box in it, in CSS pixels. Everything is drawn again.
  resize(cssWidth, cssHeight, ratio, box) {
    resize(this, cssWidth, cssHeight, ratio, box);
  }

  // The drawing transform in the game's box (the screen's and the backdrop's canvases hold just it).
  set(a, b, c, d, e, f) {
    this.ctx.setTransform(a, b, c, d, e, f);
  }

  // The drawing transform of the page canvas's device pixels, which the rectangles to repaint are in.
  device() {
    this.ctx.setTransform(1, 0, 0, 1, -this.box.x, -this.box.y);
  }

  draw(state, now) {
    this.state = state;
    this.wanted = now;
    if (this.remote && this.remote.busy) {
      this.behind = true; // the worker is still drawing the frames before: this one's changes wait for the next
      this.remote.skipped++;
      return;
    }
    const t0 = performance.now();
    this.paint(state, now, false);
    this.behind = false;
    this.remote?.send();
    this.stats.timed(performance.now() - t0);
  }

  // A promise kept once the canvas shows every frame drawn so far (a worker's questions come after its frames).
  shown() {
    return this.remote ? this.remote.ask({ t: 'sync' }) : Promise.resolve(null);
  }

  // Before a question about the pixels: the frame left out is drawn now.
  catchUp() {
    if (this.behind && this.state) {
      this.paint(this.state, this.wanted, false);
      this.behind = false;
      this.remote.send();
    }
  }

  // again: the same moment drawn afresh (a test's check): no picture moves on towards its settled raster.
  paint(state, now, again) {
    if (this.kinds.length === 0) {
      this.kinds = kindsByNumber(); // none before the engine's start, and no item comes before it
    }
    if (!this.box) {
      this.resize(this.canvas.width, this.canvas.height, 1, { x: 0, y: 0, w: this.canvas.width, h: this.canvas.height });
    }
    const s = this.box.w / state.W;
    if (s !== this.s || state.W !== this.W || state.H !== this.H) {
      this.full = true;
    }
    this.s = s;
    this.W = state.W;
    this.H = state.H;
    this.now = now;
    this.list = state.list;
    this.pictures.frame(s);
    if (state.assets !== this.assets || state.assets.length !== this.assetCount) {
      // New assets: their pictures start loading now, so that a sprite that shows later finds its picture.
      this.assets = state.assets;
      this.assetCount = state.assets.length;
      for (const asset of state.assets) {
        if (asset) {
          this.pictures.of(asset);
        }
      }
    }
    if (state.scene !== this.scene) {
      this.scene = state.scene;
      this.stats.fallbackNames.clear();
      this.pictures.forget(); // what the last scene drew at its sizes is not kept for the whole game
      this.full = true;
    }
    // Pictures that came since the last frame: the items that show them are drawn anew (see collect).
    const stats = this.pictures.stats;
    const came = this.settled;
    this.settled = stats.loaded + stats.failed;
    const changed = state.changed;
    if (changed.full) {
      this.full = true;
    }
    if (this.frames++ % NamesEvery === 0) {
      this.names.update(state);
    }
    // A scroll view's viewport that moved clips its items elsewhere, though they may not have changed.
    const clips = state.clips;
    const kept = this.clips;
    let clipsMoved = clips.length !== kept.length;
    for (let i = 0; i < clips.length && !clipsMoved; i++) {
      clipsMoved = clips[i] !== kept[i];
    }
    if (clipsMoved) {
      kept.length = clips.length;
      for (let i = 0; i < clips.length; i++) {
        kept[i] = clips[i];
      }
    }
    const changes = changed.written + changed.gone.length;
    const full = this.full;
    this.full = false;
    this.rects.length = 0;
    this.backRects.length = 0;
    this.animated = false;
    const back = this.backdrop;
    if (full && !again) {
      back.count = 0; // what it holds may be out of date
    }
    back.count = Math.min(back.count, state.list.length);
    collect(this, state, full, again, clipsMoved, came < this.settled ? came : -1);
    changed.taken();
    if (!again) {
      prepare(this, state, full || came < this.settled);
    }
    const b = this.box;
    let area = 0;
    if (!again) {
      keepBackdrop(this, state);
    }
    if (full) {
      repaint(this, state, this.screen, b.x, b.y, b.x + b.w, b.y + b.h, again ? 0 : back.count, state.list.length);
      area = b.w * b.h;
      this.stats.fulls++;
    } else {
      area = each(this, state, this.rects, this.screen, back.count, state.list.length);
    }
    this.stats.repainted += area;
    // A picture that came, a new size or a lost canvas is a change the engine does not see.
    if (changes === 0 && !this.animated && !full && came === this.settled) {
      this.stats.idle++;
      this.stats.idlePixels += area;
    }
  }
}
