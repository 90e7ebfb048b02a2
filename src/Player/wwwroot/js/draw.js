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

import { collect } from './paint/damage.js';
import { prepare } from './paint/rasters.js';
import { keepBackdrop } from './paint/backdrop.js';
import { each, repaint } from './paint/layers.js';
import { PaintStats } from './paint/stats.js';
import { DrawnTable } from './paint/drawn.js';
import { kindsByNumber } from './paint/kinds.js';

/**
 * @typedef {{ canvas: HTMLCanvasElement, ctx: CanvasRenderingContext2D, count: number }} Backdrop
 */

export class Painter {
  // Draws on the page's thread or in the drawing worker alike (see paint/host.js, paintworker.js): screen is
  // the game box's canvas, backdrop the backdrop's (see backdrop.js), pictures where the rasters come from
  // (pictures.js, or the worker's paint/sent.js) and measure a context that measures texts.
  /**
   * @param {HTMLCanvasElement} screen
   * @param {Backdrop} backdrop
   * @param {import('./pictures.js').Pictures} pictures
   * @param {CanvasRenderingContext2D} measure
   */
  constructor(screen, backdrop, pictures, measure) {
    /** @type {{ x: number, y: number, w: number, h: number } | undefined} the game's box, device pixels */
    this.box = undefined;
    this.screenSize = screen;
    this.screen = screen.getContext('2d');
    this.backdrop = backdrop;
    this.ctx = this.screen; // the context being drawn on
    this.measure = measure;
    this.pictures = pictures;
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
    this.settled = -1; // pictures came when last drawn (see Pictures.came)
    this.area = [0, 0, 0, 0]; // what layers is drawing: x0 y0 x1 y1 in the game box's device pixels
    this.reach = [0, 0]; // a text's half width and height (see text.js)
    this.bounds = [0, 0, 0, 0, 0]; // where an item's drawing reaches (see damage.js)
    this.kinds = []; // each kind's painter by its number, once the frame layout is known (see kinds.js)
    this.animated = false; // something moved in the last frame though the engine wrote nothing
  }

  // The game's box in device pixels: the canvases take its size, and everything is drawn again.
  size(b) {
    this.box = b;
    this.full = true;
    for (const c of [this.screenSize, this.backdrop.canvas]) {
      if (c.width !== b.w || c.height !== b.h) {
        c.width = b.w;
        c.height = b.h;
      }
    }
  }

  // What the page tells people and tests about its pictures and frames (see stats.js).
  report() {
    return this.stats.report(this);
  }

  // The drawing transform in the game's box (the screen's and the backdrop's canvases hold just it).
  set(a, b, c, d, e, f) {
    this.ctx.setTransform(a, b, c, d, e, f);
  }

  // The drawing transform of the page canvas's device pixels, which the rectangles to repaint are in.
  device() {
    this.ctx.setTransform(1, 0, 0, 1, -this.box.x, -this.box.y);
  }

  // again: the same moment drawn afresh (a test's check): no picture moves on towards its settled raster.
  // rasters: the same moment drawn again where the rasters a drawing worker asked for came (see sent.js),
  // as if they had been there: nothing moves on.
  paint(state, now, again, rasters = false) {
    if (this.kinds.length === 0) {
      this.kinds = kindsByNumber(); // none before the engine's start, and no item comes before it
    }
    if (!this.box) {
      return; // the page lays its box out before the first frame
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
    const came = this.settled;
    this.settled = this.pictures.came();
    const changed = state.changed;
    if (changed.full) {
      this.full = true;
    }
    if (!rasters) {
      this.frames++;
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
    collect(this, state, full, again || rasters, clipsMoved, came < this.settled ? came : -1);
    changed.taken();
    if (!again && !rasters) {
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
