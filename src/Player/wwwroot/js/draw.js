// Draws the engine's render items. Every item is a parallelogram: origin + u·axisX + v·axisY for u, v in 0..1,
// in the engine's screen pixels with the origin at the bottom-left; the canvas has its origin at the top-left,
// so y is flipped on the way. The page's canvas covers the window and takes its input; the game's screen is
// drawn in its box (the largest of the screen's aspect ratio) on a canvas of the box's size laid under it, and
// nothing of it outside.

import { Shape, compare, pick, Outside } from './paintops.js';
import { Remote, canDrawRemotely } from './remote.js';
import { Pictures, PictureState, MaxSide, exactKey } from './pictures.js';
import { Names } from './names.js';
import { Kind, Mask, Button } from './layout.js';

const BurstMs = 700;
const NamesEvery = 15; // frames between refreshes of the buttons' accessible names
const Ink = '#4a3046'; // the pictures' outline colour
const Timed = 1024; // frames whose drawing time the page keeps, for people and tests measuring it
const Settled = 8; // frames a picture keeps its size in pixels before it is drawn from a raster of that size

// Unit shapes for sparkles and bursts, made once: a five-pointed star, a heart and a bubble (radius 1).
function starPath(points, inner) {
  const p = new Shape();
  for (let i = 0; i < points * 2; i++) {
    const a = -Math.PI / 2 + (i * Math.PI) / points;
    const r = i % 2 === 0 ? 1 : inner;
    if (i === 0) {
      p.moveTo(r * Math.cos(a), r * Math.sin(a));
    } else {
      p.lineTo(r * Math.cos(a), r * Math.sin(a));
    }
  }
  p.closePath();
  return p;
}
const Star = starPath(5, 0.48);
const Twinkle = starPath(4, 0.32);
const Heart = new Shape('M0 0.9 C-0.6 0.45 -1 0.1 -1 -0.3 C-1 -0.75 -0.6 -0.95 -0.3 -0.95 C-0.12 -0.95 0 -0.8 0 -0.6 C0 -0.8 0.12 -0.95 0.3 -0.95 C0.6 -0.95 1 -0.75 1 -0.3 C1 0.1 0.6 0.45 0 0.9 Z');
const Bubble = new Shape('M1 0 A1 1 0 1 1 -1 0 A1 1 0 1 1 1 0 Z');
const Glint = new Shape('M-0.15 -0.4 A0.25 0.25 0 1 1 -0.65 -0.4 A0.25 0.25 0 1 1 -0.15 -0.4 Z');

// How an upright box's picture is mirrored (see Raster): 1 left for right, 2 upside down.
function mirrorOf(g) {
  return (g[2] < 0 ? 1 : 0) | (g[5] < 0 ? 2 : 0);
}

// Reds and pinks burst into hearts, blues into bubbles, everything else into stars.
function burstShape(r, g, b) {
  if (r > 200 && g < 170 && b > 90) {
    return Heart;
  }
  if (b > 200 && r < 170) {
    return Bubble;
  }
  return Star;
}

// 0xRRGGBBAA → [r, g, b, a] with r, g, b in 0..255 and a in 0..1.
export function unpack(c) {
  return [(c >>> 24) & 255, (c >>> 16) & 255, (c >>> 8) & 255, (c & 255) / 255];
}

/** @param {ArrayLike<number>} rgba r, g, b, a */
function css(rgba) {
  const [r, g, b, a] = /** @type {number[]} */ (rgba);
  return `rgba(${r | 0},${g | 0},${b | 0},${a.toFixed(3)})`;
}

// The picture's own colour tinted by the item's colour, channel by channel.
function tinted(assetColor, itemColor, dim) {
  const p = unpack(assetColor);
  const t = unpack(itemColor);
  return [(p[0] * t[0] / 255) * dim, (p[1] * t[1] / 255) * dim, (p[2] * t[2] / 255) * dim, p[3] * t[3]];
}

// The hand hint's picture: a sprite named "hand", or "hand" and a capital ("handPoint").
export function isHand(asset) {
  return !!asset && /^hand($|[A-Z0-9])/.test(asset.name);
}

// A rounded box from (u0, v0) to (u1, v1) of the unit square, corners of radius r in pixels.
function roundBox(ctx, u0, v0, u1, v1, r, w, h) {
  const ru = Math.min((u1 - u0) / 2, r / Math.max(w, 1));
  const rv = Math.min((v1 - v0) / 2, r / Math.max(h, 1));
  ctx.moveTo(u0 + ru, v0);
  ctx.lineTo(u1 - ru, v0);
  ctx.quadraticCurveTo(u1, v0, u1, v0 + rv);
  ctx.lineTo(u1, v1 - rv);
  ctx.quadraticCurveTo(u1, v1, u1 - ru, v1);
  ctx.lineTo(u0 + ru, v1);
  ctx.quadraticCurveTo(u0, v1, u0, v1 - rv);
  ctx.lineTo(u0, v0 + rv);
  ctx.quadraticCurveTo(u0, v0, u0 + ru, v0);
  ctx.closePath();
}

// A pointing hand in the unit square: the fist at the top, the index finger pointing down, its tip at the
// middle of the bottom edge (v = 0 is the box's own -y side, so the object's rotation turns where it points).
function handPath(ctx, w, h) {
  ctx.beginPath();
  roundBox(ctx, 0.37, 0.0, 0.63, 0.62, Math.min(w, h) * 0.14, w, h); // index finger
  roundBox(ctx, 0.1, 0.44, 0.9, 1.0, Math.min(w, h) * 0.2, w, h); // fist
  roundBox(ctx, 0.0, 0.5, 0.3, 0.78, Math.min(w, h) * 0.14, w, h); // thumb
}

function unitPath(ctx, shape, w, h) {
  ctx.beginPath();
  switch (shape) {
    case 'ellipse':
      ctx.ellipse(0.5, 0.5, 0.5, 0.5, 0, 0, Math.PI * 2);
      break;
    case 'triangle':
      ctx.moveTo(0, 0);
      ctx.lineTo(1, 0);
      ctx.lineTo(0.5, 1);
      ctx.closePath();
      break;
    case 'roundrect': {
      // Corners of a fifth of the shorter side, kept round whatever the box's proportions.
      const r = Math.min(w, h) * 0.2;
      const ru = w > 0 ? Math.min(0.5, r / w) : 0;
      const rv = h > 0 ? Math.min(0.5, r / h) : 0;
      ctx.moveTo(ru, 0);
      ctx.lineTo(1 - ru, 0);
      ctx.quadraticCurveTo(1, 0, 1, rv);
      ctx.lineTo(1, 1 - rv);
      ctx.quadraticCurveTo(1, 1, 1 - ru, 1);
      ctx.lineTo(ru, 1);
      ctx.quadraticCurveTo(0, 1, 0, 1 - rv);
      ctx.lineTo(0, rv);
      ctx.quadraticCurveTo(0, 0, ru, 0);
      ctx.closePath();
      break;
    }
    default:
      ctx.rect(0, 0, 1, 1);
  }
}

// Points of a shape's outline through an item's box, in canvas pixels.
function outline(shape, g, s, H) {
  const at = (u, v) => [s * (g[0] + u * g[2] + v * g[4]), s * (H - (g[1] + u * g[3] + v * g[5]))];
  if (shape === 'ellipse') {
    const pts = [];
    for (let i = 0; i < 32; i++) {
      const a = (i / 32) * Math.PI * 2;
      pts.push(at(0.5 + 0.5 * Math.cos(a), 0.5 + 0.5 * Math.sin(a)));
    }
    return pts;
  }
  if (shape === 'triangle') {
    return [at(0, 0), at(1, 0), at(0.5, 1)];
  }
  return [at(0, 0), at(1, 0), at(1, 1), at(0, 1)];
}

// Device pixels an item's drawing may reach past its box: antialiased edges, a picture copied at whole
// pixels, a placeholder's outline.
const Edge = 2;
// Rectangles a frame repaints separately; past that the two that grow least when joined are joined.
const MaxRects = 12;
// Stars of a playing particle system.
const Stars = 10;
// The font size a text's width is measured at (see textReach).
const MeasuredPx = 100;
// What a repaint draws its items over: the backdrop's copy, the background, or what is there.
const Base = { Backdrop: 0, Background: 1, None: 2 };
// Frames the items at the bottom of the list must stay as they are before they are drawn once into the
// backdrop, and how many more of them it must then hold than it does.
const Still = 30;
const MoreStill = 2;

// The farthest a burst's shapes reach from its centre, in device pixels, p of the way through it (see bursts).
function burstReach(s, p) {
  return Math.abs(s * (20 + 160 * p)) + Math.max(3, s * (16 * (1 - p) + 6)) * 1.3 * 1.2 + Edge;
}

// Whether a shape reaching `reach` round (x, y) lies wholly outside the rectangle r (x0, y0, x1, y1).
function outside(r, x, y, reach) {
  return x + reach < r[0] || x - reach > r[2] || y + reach < r[1] || y - reach > r[3];
}

// The rectangle r (x0, y0, x1, y1 at r[k..k+3]) grown to hold (x0, y0, x1, y1).
function grow(r, k, x0, y0, x1, y1) {
  r[k] = Math.min(r[k], x0);
  r[k + 1] = Math.min(r[k + 1], y0);
  r[k + 2] = Math.max(r[k + 2], x1);
  r[k + 3] = Math.max(r[k + 3], y1);
}

export class Painter {
  // remote: the canvas drawn by a worker where the browser can (slow: see paintworker.js).
  constructor(canvas, { remote = true, slow = 1 } = {}) {
    this.canvas = canvas;
    // The game's box is drawn on its own canvas under the page's: the browser copies a canvas drawn on into
    // its compositor whole each frame, and the box is smaller than the window.
    this.surface = document.createElement('canvas');
    this.surface.setAttribute('aria-hidden', 'true');
    this.surface.style.cssText = 'position:fixed;display:block;pointer-events:none';
    canvas.before(this.surface);
    // Drawn by a worker, the canvas is rasterised and handed to the compositor off the page's thread, which
    // then has the engine's frame and the drawing calls to do and a slow phone's frame to spare.
    this.remote = null;
    this.given = false; // the canvas is a worker's
    try {
      if (remote && canDrawRemotely(this.surface)) {
        this.given = true;
        this.remote = new Remote(this.surface, slow, (target) => {
          if (target === 0) {
            this.full = true;
          } else {
            this.backdrop.count = 0;
          }
        }, () => this.onPage());
        this.screen = this.remote.screen;
        this.screenSize = this.remote.screenSize;
        this.backdrop = { canvas: this.remote.backCanvas, ctx: this.remote.back, count: 0 };
      }
    } catch (e) {
      console.warn('The game is drawn on the page: no drawing worker could start:', e.message || e);
      this.remote = null;
    }
    if (!this.remote) {
      this.onPage();
    }
    this.behind = false; // a frame was left out while the worker drew: what the canvas shows is not the last
    this.ctx = this.screen; // the context being drawn on
    this.measure = document.createElement('canvas').getContext('2d');
    this.pictures = new Pictures();
    this.names = new Names(canvas);
    this.frames = 0;
    // The sprites drawn as their shape (no picture, or one that failed to load) since the scene began.
    this.fallbackNames = new Set();
    this.scene = '';
    this.drawMs = new Float64Array(Timed);
    this.drawn = 0;
    this.list = [];
    // What is on the canvas stands until something changes: a frame repaints only the rectangles (device
    // pixels, x0 y0 x1 y1 each) where items changed, came or went, and everything once when it cannot stand.
    this.full = true;
    this.rects = [];
    this.backRects = []; // where the backdrop is repainted this frame
    this.clips = []; // the clip rectangles when last drawn
    this.burstRects = []; // where the bursts were drawn last
    this.settled = -1; // pictures loaded or failed when last drawn
    // Device pixels repainted; frames in which nothing changed or moved (no item, sparkle, burst or settling
    // picture), and what they repainted.
    this.repainted = 0;
    this.idle = 0;
    this.idlePixels = 0;
    this.fulls = 0; // frames drawn afresh
    this.area = [0, 0, 0, 0]; // what layers is drawing: x0 y0 x1 y1 in the game box's device pixels
    this.reach = [0, 0]; // a text's half width and height (see textReach)
  }

  // Draws on the page's thread: where no worker can draw the canvas, or the one drawing it failed (its canvas
  // is then the worker's for good: a new one takes its place).
  onPage() {
    this.remote = null;
    if (this.given) {
      this.given = false;
      const fresh = /** @type {HTMLCanvasElement} */ (this.surface.cloneNode(false));
      this.surface.replaceWith(fresh);
      this.surface = fresh;
    }
    this.screen = this.surface.getContext('2d');
    this.screenSize = this.surface;
    this.ctx = this.screen;
    // A drawing surface the browser took away and gave back is drawn again.
    this.surface.addEventListener('contextrestored', () => { this.full = true; });
    // The backdrop: the items at the bottom of the list that have stayed as they are, drawn once over the
    // background, so that a repaint copies them as one picture and draws only the items over them. `count`
    // items are in it (0: none, and it is not used).
    const back = typeof OffscreenCanvas === 'function' ? new OffscreenCanvas(1, 1) : document.createElement('canvas');
    back.addEventListener('contextrestored', () => { this.backdrop.count = 0; });
    // Either kind of canvas draws alike here: typed as the page's, as the worker's stand-ins are.
    this.backdrop = {
      canvas: /** @type {HTMLCanvasElement} */ (back),
      ctx: /** @type {CanvasRenderingContext2D} */ (back.getContext('2d')),
      count: 0,
    };
    if (this.box) {
      for (const c of [this.surface, back]) {
        c.width = this.box.w;
        c.height = this.box.h;
      }
    }
    this.full = true;
  }

  // Milliseconds the last frames took to draw, oldest first.
  timings() {
    const n = Math.min(this.drawn, Timed);
    const out = [];
    for (let i = this.drawn - n; i < this.drawn; i++) {
      out.push(this.drawMs[i % Timed]);
    }
    return out;
  }

  // What the page tells people and tests about its pictures: the sprites on the screen drawn as their shape,
  // the pictures drawn and their device pixels, and what the frames repainted.
  report() {
    let fallbacks = 0;
    let drawn = 0;
    let area = 0;
    for (const it of this.list) {
      fallbacks += it.fb ? 1 : 0;
      drawn += it.pa > 0 ? 1 : 0;
      area += it.pa ?? 0;
    }
    return { ...this.pictures.stats, fallbacks, fallbackNames: [...this.fallbackNames].sort(), drawn, drawnPixels: Math.round(area), drawMs: this.timings(), repainted: this.repainted, idle: this.idle, idlePixels: this.idlePixels, fulls: this.fulls, remote: this.remote !== null, painted: this.remote ? this.remote.painted : this.drawn, skipped: this.remote ? this.remote.skipped : 0, paintMs: this.remote ? this.remote.workMs : 0 };
  }

  // cssWidth × cssHeight: the window; box: the game's box in it, in CSS pixels. Everything is drawn again.
  resize(cssWidth, cssHeight, ratio, box) {
    const w = Math.max(1, Math.round(cssWidth * ratio));
    const h = Math.max(1, Math.round(cssHeight * ratio));
    if (this.canvas.width !== w || this.canvas.height !== h) {
      this.canvas.width = w;
      this.canvas.height = h;
    }
    const b = { x: Math.round(box.x * ratio), y: Math.round(box.y * ratio), w: Math.max(1, Math.round(box.w * ratio)), h: Math.max(1, Math.round(box.h * ratio)) };
    this.box = b;
    this.full = true;
    for (const c of [this.screenSize, this.backdrop.canvas]) {
      if (c.width !== b.w || c.height !== b.h) {
        c.width = b.w;
        c.height = b.h;
      }
    }
    const st = this.surface.style;
    st.left = `${b.x / ratio}px`;
    st.top = `${b.y / ratio}px`;
    st.width = `${b.w / ratio}px`;
    st.height = `${b.h / ratio}px`;
  }

  // The drawing transform in the game's box (the screen's and the backdrop's canvases hold just it).
  set(a, b, c, d, e, f) {
    this.ctx.setTransform(a, b, c, d, e, f);
  }

  // The drawing transform of the page canvas's device pixels, which the rectangles to repaint are in.
  device() {
    this.ctx.setTransform(1, 0, 0, 1, -this.box.x, -this.box.y);
  }

  // The drawn colour [r, g, b, a] at a device pixel of the page's canvas (a promise: a worker may hold it).
  pixel(x, y) {
    const b = this.box;
    if (b && x >= b.x && x < b.x + b.w && y >= b.y && y < b.y + b.h) {
      if (this.remote) {
        this.catchUp();
        return this.remote.ask({ t: 'pixel', x: x - b.x, y: y - b.y });
      }
      return Promise.resolve(Array.from(this.screen.getImageData(x - b.x, y - b.y, 1, 1).data));
    }
    return Promise.resolve([...Outside]);
  }

  // The drawn colours at device pixels of the page's canvas (x, y each) in one read: [r, g, b, a] each, in a
  // row (a promise: a worker may hold them).
  pixels(points) {
    const b = this.box;
    if (!b) {
      return Promise.resolve(pick(null, 0, 0, points));
    }
    const local = points.map((v, i) => v - (i % 2 === 0 ? b.x : b.y));
    if (this.remote) {
      this.catchUp();
      return this.remote.ask({ t: 'pixels', points: local });
    }
    return Promise.resolve(pick(this.screen.getImageData(0, 0, b.w, b.h).data, b.w, b.h, local));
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
    this.drawMs[this.drawn++ % Timed] = performance.now() - t0;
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

  // For tests: the canvas as this frame left it against the whole picture drawn afresh at the same moment.
  // Where a clip's edge crosses a pixel the canvas may shade that pixel a little otherwise, so a pixel counts
  // as differing only when no pixel next to it drawn afresh has its colour (within `tolerance` a channel).
  // Returns [pixels that differ, pixels off at edges, the largest difference, and the device pixels x0, y0,
  // x1, y1 round those that differ].
  check(state, tolerance) {
    const b = this.box;
    if (this.remote) {
      this.catchUp();
      this.remote.tell({ t: 'snap' });
      this.full = true;
      this.paint(state, this.now, true);
      this.remote.send();
      return this.remote.ask({ t: 'compare', tolerance, bx: b.x, by: b.y });
    }
    const was = this.screen.getImageData(0, 0, b.w, b.h).data;
    this.full = true;
    this.paint(state, this.now, true);
    const fresh = this.screen.getImageData(0, 0, b.w, b.h).data;
    return Promise.resolve(compare(was, fresh, b.w, b.h, b.x, b.y, tolerance));
  }

  // again: the same moment drawn afresh (a test's check): no picture moves on towards its settled raster.
  paint(state, now, again) {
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
      this.fallbackNames.clear();
      this.pictures.forget(); // what the last scene drew at its sizes is not kept for the whole game
      this.full = true;
    }
    // Pictures that came since the last frame: the items that show them are drawn anew (see collect).
    const stats = this.pictures.stats;
    const came = this.settled;
    this.settled = stats.loaded + stats.failed;
    if (state.full) {
      state.full = false;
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
    const changes = state.changes + state.gone.length;
    state.changes = 0;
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
    this.collect(state, full, again, clipsMoved, came < this.settled ? came : -1);
    if (!again) {
      this.prepare(state, full || came < this.settled);
    }
    const b = this.box;
    let area = 0;
    if (!again) {
      this.keepBackdrop(state);
    }
    if (full) {
      this.repaint(state, this.screen, b.x, b.y, b.x + b.w, b.y + b.h, again ? 0 : back.count, state.list.length);
      area = b.w * b.h;
      this.fulls++;
    } else {
      area = this.each(state, this.rects, this.screen, back.count, state.list.length);
    }
    this.repainted += area;
    // A picture that came, a new size or a lost canvas is a change the engine does not see.
    if (changes === 0 && !this.animated && !full && came === this.settled) {
      this.idle++;
      this.idlePixels += area;
    }
  }

  // Where this frame repaints: where the items that went were, where changed items were and are now (and
  // playing particle systems, and pictures settling on their raster), where the bursts were and are; and,
  // once everything is drawn afresh, every item's place. Each item keeps its rectangle (it.dr, device pixels).
  // Where the backdrop changes too: where an item in it, an item that went or a mask changed.
  // came: the pictures that came after it (see Picture.came) show anew, or -1 when none did.
  collect(state, full, again, clipsMoved, came) {
    const count = this.backdrop.count;
    const assets = state.assets;
    const gone = state.gone;
    for (let i = 0; i < gone.length; i++) {
      const it = gone[i];
      if (it.dr) {
        this.dirty(this.rects, it.dr[0], it.dr[1], it.dr[2], it.dr[3]);
        if (count > 0) {
          this.dirty(this.backRects, it.dr[0], it.dr[1], it.dr[2], it.dr[3]);
        }
      }
    }
    gone.length = 0;
    const list = state.list;
    for (let i = 0; i < list.length; i++) {
      const it = list[i];
      if (came >= 0 && (it.k === Kind.Sprite || it.k === Kind.Image) && (assets[it.s]?.pic?.came ?? 0) > came) {
        it.dirty = true; // drawn nothing while its picture was loading, or its placeholder
      }
      // A picture that settles this frame is drawn from its new raster: it is repainted too.
      const changed = full || it.dirty || it.settling || (clipsMoved && it.cl !== 0);
      const moving = changed || it.k === Kind.Particles;
      this.animated ||= it.settling || it.k === Kind.Particles;
      if (!again && (it.dirty || it.settling || full)) {
        this.settle(it);
      }
      if (!moving) {
        continue;
      }
      it.dirty = false;
      if (!again) {
        it.changed = this.frames;
      }
      // A mask clips the items under it in the backdrop too, wherever they are in the list.
      const under = i < count || it.k === Kind.Mask;
      if (!changed && it.st) {
        // Only the stars of a particle system moved: where each was and is.
        this.starRects(it, under);
        this.stars(it);
        this.starRects(it, under);
        continue;
      }
      if (it.dr) {
        this.dirty(this.rects, it.dr[0], it.dr[1], it.dr[2], it.dr[3]);
        if (under) {
          this.dirty(this.backRects, it.dr[0], it.dr[1], it.dr[2], it.dr[3]);
        }
      } else {
        it.dr = [0, 0, 0, 0];
      }
      this.place(state, it);
      if (it.k === Kind.Particles) {
        this.stars(it);
      }
      this.dirty(this.rects, it.dr[0], it.dr[1], it.dr[2], it.dr[3]);
      if (under) {
        this.dirty(this.backRects, it.dr[0], it.dr[1], it.dr[2], it.dr[3]);
      }
    }
    const old = this.burstRects;
    this.animated ||= old.length > 0 || state.bursts.length > 0;
    for (let k = 0; k < old.length; k += 4) {
      this.dirty(this.rects, old[k], old[k + 1], old[k + 2], old[k + 3]);
    }
    old.length = 0;
    const list2 = state.bursts;
    const s = this.s;
    const b = this.box;
    for (let i = 0; i < list2.length; i++) {
      const p = (this.now - list2[i].t0) / BurstMs;
      if (p >= 1) {
        continue;
      }
      const reach = burstReach(s, p);
      const cx = b.x + s * list2[i].x;
      const cy = b.y + s * (state.H - list2[i].y);
      old.push(cx - reach, cy - reach, cx + reach, cy + reach);
      this.dirty(this.rects, cx - reach, cy - reach, cx + reach, cy + reach);
    }
  }

  // Pictures waiting outside the game's box (a drawer's tools below it) are rasterised ahead at their size,
  // so that a tray sliding in does not rasterise its dozen pictures in the frame it first shows: all of them
  // when the whole box is drawn afresh or pictures came (a scene's start), else one a frame.
  prepare(state, all) {
    const s = this.s;
    let budget = all ? Infinity : 1;
    const list = state.list;
    for (let i = 0; i < list.length && budget > 0; i++) {
      const it = list[i];
      const g = it.g;
      // Only what svg draws from an exact raster: an upright picture drawn whole.
      if ((it.k !== Kind.Sprite && it.k !== Kind.Image) || g[3] !== 0 || g[4] !== 0 || (it.k === Kind.Image && (it.f ?? 1) < 1)) {
        continue;
      }
      const pw = Math.round(s * Math.abs(g[2]));
      const ph = Math.round(s * Math.abs(g[5]));
      const mirror = mirrorOf(g);
      const key = exactKey(pw, ph, mirror) * 4096 + it.s;
      if (it.ready === key) {
        continue;
      }
      const asset = state.assets[it.s];
      const pic = asset ? this.pictures.of(asset) : null;
      if (!pic || pic.state !== PictureState.Ready) {
        continue; // looked at again once it has come
      }
      it.ready = key;
      const x0 = g[0] + Math.min(0, g[2]);
      const x1 = g[0] + Math.max(0, g[2]);
      const y0 = g[1] + Math.min(0, g[5]);
      const y1 = g[1] + Math.max(0, g[5]);
      const waiting = x1 <= 0 || x0 >= this.W || y1 <= 0 || y0 >= this.H;
      if (waiting && pw > 0 && ph > 0 && pw <= MaxSide && ph <= MaxSide && !pic.hasExact(pw, ph, mirror)) {
        pic.exactRaster(pw, ph, mirror, this.frames);
        budget--;
      }
    }
  }

  // A picture's size in whole device pixels, and how many frames it has kept it: one drawn upright at the same
  // size for a few frames is drawn from a raster of exactly that size (see svg), and is drawn again each frame
  // until then.
  settle(it) {
    const g = it.g;
    const s = this.s;
    const pw = Math.round(s * Math.abs(g[2]));
    const ph = Math.round(s * Math.abs(g[5]));
    if (it.still === undefined) {
      it.still = Settled; // first drawn at this size: most pictures keep it
    } else if (pw !== it.pw || ph !== it.ph) {
      it.still = 0;
    } else if (it.still < Settled) {
      it.still++;
    }
    it.pw = pw;
    it.ph = ph;
    it.settling = it.still < Settled && (it.k === Kind.Sprite || it.k === Kind.Image) && g[3] === 0 && g[4] === 0;
  }

  // The device-pixel rectangle an item's drawing stays inside, into it.dr: its box, the text's lines or the
  // sparkles round it, within its scroll view's viewport.
  place(state, it) {
    const g = it.g;
    const s = this.s;
    const b = this.box;
    let x0 = g[0] + Math.min(0, g[2]) + Math.min(0, g[4]);
    let x1 = g[0] + Math.max(0, g[2]) + Math.max(0, g[4]);
    let y0 = g[1] + Math.min(0, g[3]) + Math.min(0, g[5]);
    let y1 = g[1] + Math.max(0, g[3]) + Math.max(0, g[5]);
    let edge = Edge + (it.k === Kind.Sprite || it.k === Kind.Image ? 4 * s : 0); // a placeholder's outline
    if (it.k === Kind.Text || it.k === Kind.Particles) {
      // Text may run past its box, and sparkles are as large as the screen scale makes them: a circle round
      // the middle that holds either; upright text, the box of its lines (a growing "Well done!" repaints a
      // fifth of the square round it).
      const cx = g[0] + (g[2] + g[4]) / 2;
      const cy = g[1] + (g[3] + g[5]) / 2;
      let rx = Math.hypot(g[2], g[3]) / 2 + Math.hypot(g[4], g[5]) / 2;
      let ry = rx;
      if (it.k === Kind.Text) {
        this.textReach(it);
        if (g[3] === 0 && g[4] === 0) {
          rx = Math.max(Math.abs(g[2]) / 2, this.reach[0]);
          ry = Math.max(Math.abs(g[5]) / 2, this.reach[1]);
        } else {
          rx = Math.max(rx, Math.hypot(this.reach[0], this.reach[1]));
          ry = rx;
        }
      } else {
        edge += Math.max(2.5, 10 * s);
      }
      x0 = cx - rx;
      x1 = cx + rx;
      y0 = cy - ry;
      y1 = cy + ry;
    }
    const r = it.dr;
    r[0] = b.x + s * x0 - edge;
    r[1] = b.y + s * (this.H - y1) - edge;
    r[2] = b.x + s * x1 + edge;
    r[3] = b.y + s * (this.H - y0) + edge;
    if (it.cl !== 0 && 4 * it.cl <= state.clips.length) {
      const c = state.clips;
      const i = 4 * (it.cl - 1);
      r[0] = Math.max(r[0], b.x + Math.round(s * c[i]) - 1);
      r[2] = Math.min(r[2], b.x + Math.round(s * c[i + 2]) + 1);
      r[1] = Math.max(r[1], b.y + Math.round(s * (this.H - c[i + 3])) - 1);
      r[3] = Math.min(r[3], b.y + Math.round(s * (this.H - c[i + 1])) + 1);
      if (r[2] < r[0] || r[3] < r[1]) {
        r[2] = r[0];
        r[3] = r[1];
      }
    }
  }

  // Half the width and half the height of a text's lines, in screen pixels (see text), into this.reach. A
  // text's width is measured once, at MeasuredPx, and scaled with its size (a growing "Well done!" would be
  // measured every frame): the canvas's hinting keeps it within a few per cent of that, less than the margin
  // here.
  textReach(it) {
    if (!it.tx) {
      this.reach[0] = 0;
      this.reach[1] = 0;
      return;
    }
    const lines = this.lines(it);
    if (it.widthOf !== it.tx) {
      it.widthOf = it.tx;
      const ctx = this.measure;
      ctx.font = `600 ${MeasuredPx}px system-ui, sans-serif`;
      let w = 0;
      for (const line of lines) {
        w = Math.max(w, ctx.measureText(line).width);
      }
      it.unitWidth = w / MeasuredPx;
    }
    const size = Math.max(1, it.fp || 40);
    this.reach[0] = (it.unitWidth * size * 1.05) / 2 + size * 0.1; // and a glyph's overhang at either end
    this.reach[1] = (lines.length * size * 1.15 + size) / 2;
  }

  // A text's lines, split again only when it changed.
  lines(it) {
    if (it.linesOf !== it.tx) {
      it.linesOf = it.tx;
      it.textLines = String(it.tx).split('\n');
    }
    return it.textLines;
  }

  // Adds a rectangle to repaint to r, joined with one it overlaps; past MaxRects the two that grow least are
  // joined.
  dirty(r, x0, y0, x1, y1) {
    if (!(x1 > x0 && y1 > y0)) {
      return;
    }
    for (let k = 0; k < r.length; k += 4) {
      if (x0 <= r[k + 2] && x1 >= r[k] && y0 <= r[k + 3] && y1 >= r[k + 1]) {
        grow(r, k, x0, y0, x1, y1);
        return;
      }
    }
    r.push(x0, y0, x1, y1);
    if (r.length <= 4 * MaxRects) {
      return;
    }
    let best = Infinity;
    let a = 0;
    let c = 4;
    for (let i = 0; i < r.length; i += 4) {
      for (let j = i + 4; j < r.length; j += 4) {
        const w = Math.max(r[i + 2], r[j + 2]) - Math.min(r[i], r[j]);
        const h = Math.max(r[i + 3], r[j + 3]) - Math.min(r[i + 1], r[j + 1]);
        const more = w * h - (r[i + 2] - r[i]) * (r[i + 3] - r[i + 1]) - (r[j + 2] - r[j]) * (r[j + 3] - r[j + 1]);
        if (more < best) {
          best = more;
          a = i;
          c = j;
        }
      }
    }
    grow(r, a, r[c], r[c + 1], r[c + 2], r[c + 3]);
    r.splice(c, 4);
  }

  // Repaints each rectangle of r on ctx (see repaint), in whole device pixels within the game's box; returns
  // their area.
  each(state, r, ctx, count, to) {
    const b = this.box;
    let area = 0;
    for (let k = 0; k < r.length; k += 4) {
      const x0 = Math.max(b.x, Math.floor(r[k]));
      const y0 = Math.max(b.y, Math.floor(r[k + 1]));
      const x1 = Math.min(b.x + b.w, Math.ceil(r[k + 2]));
      const y1 = Math.min(b.y + b.h, Math.ceil(r[k + 3]));
      if (x1 > x0 && y1 > y0) {
        this.repaint(state, ctx, x0, y0, x1, y1, count, to);
        area += (x1 - x0) * (y1 - y0);
      }
    }
    return area;
  }

  // Keeps the backdrop true and holding what stays: repaints it where what it holds changed; gives back the
  // items that changed in the last frames (repainting where they were) and takes in those that have stayed
  // for Still frames (drawing them over it), so that a frame draws the items that move over one copy.
  keepBackdrop(state) {
    const back = this.backdrop;
    const list = state.list;
    // An item that keeps changing, however small (a turning twinkle), leaves it with the items over it: the
    // backdrop repainted where it changes, and copied from, every frame costs more than drawing them.
    const b = this.box;
    let stay = 0;
    while (stay < list.length && this.frames - list[stay].changed > Still) {
      stay++;
    }
    if (stay < back.count) {
      for (let i = stay; i < back.count; i++) {
        const d = list[i].dr;
        this.dirty(this.backRects, d[0], d[1], d[2], d[3]);
      }
      back.count = stay;
    }
    if (back.count > 0) {
      this.each(state, this.backRects, back.ctx, -1, back.count);
    }
    if (stay >= back.count + MoreStill) {
      this.layers(state, back.ctx, b.x, b.y, b.x + b.w, b.y + b.h, back.count, stay, back.count > 0 ? Base.None : Base.Background);
      back.count = stay;
    }
  }

  // The game's box within the whole device pixels x0..x1, y0..y1 of the canvas drawn afresh on ctx (the
  // screen's or the backdrop's): the backdrop's copy and the items over it, or, with nothing in it (count
  // 0; -1 for the backdrop itself), its background and every item; then the bursts on the screen. Whole
  // pixels, so that what is drawn in it is just what drawing the whole box would put there.
  repaint(state, ctx, x0, y0, x1, y1, count, to) {
    this.layers(state, ctx, x0, y0, x1, y1, Math.max(0, count), to, count > 0 ? Base.Backdrop : Base.Background);
  }

  // The items from..to that reach into x0..x1, y0..y1 drawn in order on ctx over base (see Base), clipped
  // to it; and on the screen the bursts over them.
  layers(state, ctx, x0, y0, x1, y1, from, to, base) {
    this.ctx = ctx;
    // The rectangle in the game box's pixels: stars and bursts wholly outside it are not drawn.
    const r = this.area;
    r[0] = x0 - this.box.x;
    r[1] = y0 - this.box.y;
    r[2] = x1 - this.box.x;
    r[3] = y1 - this.box.y;
    ctx.save();
    this.device();
    ctx.globalAlpha = 1;
    ctx.beginPath();
    ctx.rect(x0, y0, x1 - x0, y1 - y0);
    ctx.clip();
    if (base === Base.Backdrop) {
      const b = this.box;
      ctx.drawImage(this.backdrop.canvas, x0 - b.x, y0 - b.y, x1 - x0, y1 - y0, x0, y0, x1 - x0, y1 - y0);
    } else if (base === Base.Background) {
      if ((state.bg & 255) !== 255) {
        ctx.fillStyle = '#111';
        ctx.fillRect(x0, y0, x1 - x0, y1 - y0);
      }
      ctx.fillStyle = css(unpack(state.bg));
      ctx.fillRect(x0, y0, x1 - x0, y1 - y0);
    }
    const masks = this.maskPaths(state);
    const now = this.now;
    // Sprites that follow one another under the same mask share one clip: clipping is dear where the
    // canvas has many pixels, and a make-up face has dozens of masked layers in a row. So do the items of a
    // scroll view's content, in its viewport's rectangle (rect: 0, or 1 + its place in state.clips).
    let clip = 0;
    let rect = 0;
    const list = state.list;
    for (let i = from; i < to; i++) {
      const it = list[i];
      const d = it.dr;
      if (d === undefined || d[0] >= x1 || d[2] <= x0 || d[1] >= y1 || d[3] <= y0) {
        continue;
      }
      it.fb = false;
      it.pa = 0;
      let mode = Mask.None;
      if (it.k === Kind.Sprite) {
        if ((it.c & 255) === 0) {
          continue; // see-through: nothing to draw, no clip to change
        }
        if (it.m === Mask.VisibleInsideMask) {
          if (!masks) {
            continue; // shows only inside masks, and there is none
          }
          mode = Mask.VisibleInsideMask;
        } else if (it.m === Mask.VisibleOutsideMask && masks) {
          mode = Mask.VisibleOutsideMask;
        }
      } else if (it.k === Kind.Mask) {
        continue; // masks are not drawn: they clip
      }
      if (mode !== clip || it.cl !== rect) {
        if (clip !== 0 || rect !== 0) {
          ctx.restore();
        }
        if (mode !== Mask.None || it.cl !== 0) {
          ctx.save();
          this.set(1, 0, 0, 1, 0, 0);
          if (it.cl !== 0) {
            this.clipRect(state.clips, it.cl - 1, state.H);
          }
          if (mode === Mask.VisibleInsideMask) {
            ctx.clip(masks.inside, 'nonzero');
          } else if (mode !== Mask.None) {
            // Outside every mask is outside each one: one clip per mask, which the canvas intersects. A
            // single even-odd path would show the picture again where two masks overlap.
            for (const outside of masks.outside) {
              ctx.clip(outside, 'evenodd');
            }
          }
        }
        clip = mode;
        rect = it.cl;
      }
      switch (it.k) {
        case Kind.Sprite:
          this.picture(it, state.assets[it.s], 1, 1);
          break;
        case Kind.Image: {
          const button = (it.b & Button.IsButton) !== 0;
          // A button that takes no presses looks greyed.
          this.picture(it, state.assets[it.s], it.f ?? 1, button && (it.b & Button.Interactable) === 0 ? 0.6 : 1);
          break;
        }
        case Kind.Slider:
          this.slider(it);
          break;
        case Kind.Text:
          this.text(it);
          break;
        case Kind.Particles:
          this.sparkle(it);
          break;
        default:
          break;
      }
    }
    if (clip !== 0 || rect !== 0) {
      ctx.restore();
    }
    if (ctx === this.screen) {
      this.bursts(state, now);
    }
    ctx.restore();
    this.ctx = this.screen;
  }

  // Clips to rectangle i of the clip table (screen pixels, origin bottom-left), at whole canvas pixels: the
  // canvas clips a pixel-aligned rectangle cheaply, and the panels' edges stay sharp.
  clipRect(clips, i, H) {
    const s = this.s;
    const x0 = Math.round(s * clips[4 * i]);
    const x1 = Math.round(s * clips[4 * i + 2]);
    const y0 = Math.round(s * (H - clips[4 * i + 3]));
    const y1 = Math.round(s * (H - clips[4 * i + 1]));
    this.ctx.beginPath();
    this.ctx.rect(x0, y0, Math.max(0, x1 - x0), Math.max(0, y1 - y0));
    this.ctx.clip();
  }

  // Sets the canvas transform that maps the unit square onto the item's box.
  unit(g) {
    const s = this.s;
    this.set(s * g[2], -s * g[3], s * g[4], -s * g[5], s * g[0], s * (this.H - g[1]));
  }

  // The masks' outlines as clip paths, made anew only when a mask moved, changed or came or went.
  maskPaths(state) {
    let key = 0;
    let count = 0;
    for (const it of state.list) {
      if (it.k === Kind.Mask) {
        const g = it.g;
        count++;
        key = (key * 31 + g[0] * 3 + g[1] * 5 + g[2] * 7 + g[3] * 11 + g[4] * 13 + g[5] * 17 + it.s) % 1e9;
      }
    }
    if (count === 0) {
      return null;
    }
    key += this.s * 1e-3 + this.box.w;
    if (this.maskCache && this.maskCache.key === key && this.maskCache.count === count) {
      return this.maskCache.paths;
    }
    let inside = null;
    const outside = [];
    for (const it of state.list) {
      if (it.k !== Kind.Mask) {
        continue;
      }
      inside ??= new Shape();
      // The game's box with this mask cut out of it.
      const out = new Shape();
      out.rect(0, 0, this.box.w, this.box.h);
      const shape = state.assets[it.s]?.shape ?? 'rect';
      const pts = outline(shape, it.g, this.s, state.H);
      for (const p of [inside, out]) {
        p.moveTo(pts[0][0], pts[0][1]);
        for (let i = 1; i < pts.length; i++) {
          p.lineTo(pts[i][0], pts[i][1]);
        }
        p.closePath();
      }
      outside.push(out);
    }
    const paths = inside ? { inside, outside } : null;
    this.maskCache = { key, count, paths };
    return paths;
  }

  // A sprite's picture filling its box, multiplied by the item's colour; without one (or when it failed to
  // load) its placeholder: its shape in its colour, tinted, with the scene data's label if it has one; a plain
  // box without an asset. The hand hint's placeholder is a pointing hand.
  picture(it, asset, fill, dim) {
    const g = it.g;
    const w = Math.hypot(g[2], g[3]);
    const h = Math.hypot(g[4], g[5]);
    if (w < 0.5 || h < 0.5) {
      return;
    }
    const pic = asset ? this.pictures.of(asset) : null;
    if (pic && pic.state === PictureState.Ready) {
      this.svg(it, pic, fill, dim, w, h);
      return;
    }
    if (pic && pic.state === PictureState.Loading) {
      return; // drawn once it has come, a moment after the scene
    }
    this.shape(it, asset, fill, dim, w, h);
  }

  svg(it, pic, fill, dim, w, h) {
    const c = it.c;
    const a = (c & 255) / 255;
    if (a <= 0.003 || fill <= 0) {
      return;
    }
    const rgb = (Math.round(((c >>> 24) & 255) * dim) << 16) | (Math.round(((c >>> 16) & 255) * dim) << 8) | Math.round(((c >>> 8) & 255) * dim);
    const s = this.s;
    const g = it.g;
    const left = g[0] + Math.min(0, g[2]) + Math.min(0, g[4]);
    const right = g[0] + Math.max(0, g[2]) + Math.max(0, g[4]);
    const bottom = g[1] + Math.min(0, g[3]) + Math.min(0, g[5]);
    const top = g[1] + Math.max(0, g[3]) + Math.max(0, g[5]);
    if (right <= 0 || left >= this.W || top <= 0 || bottom >= this.H) {
      return; // wholly outside the game's box (a drawer's tools waiting below it): nothing of it shows
    }
    it.pa = w * h * s * s;
    const ctx = this.ctx;
    if (fill >= 1 && g[3] === 0 && g[4] === 0) {
      // An upright box, perhaps mirrored: once it has kept its size in whole pixels a few frames, its raster
      // of exactly that size is copied at whole pixels, unscaled; while it grows or shrinks it is drawn
      // scaled from the size steps below, so that it is not rasterised anew every frame.
      const pw = it.pw;
      const ph = it.ph;
      const exact = it.still === Settled && pw > 0 && ph > 0 && pw <= MaxSide && ph <= MaxSide ? pic.exactRaster(pw, ph, mirrorOf(g), this.frames) : null;
      if (exact) {
        this.device();
        ctx.globalAlpha = a;
        ctx.drawImage(exact.tinted(rgb), Math.round(this.box.x + s * left), Math.round(this.box.y + s * (this.H - top)));
        ctx.globalAlpha = 1;
        return;
      }
    }
    const image = pic.raster(w * s, h * s).tinted(rgb);
    ctx.save();
    // The unit square with its origin at the picture's top-left corner (the box's origin + its y axis) and
    // v running down the picture, so that a flipped or turned box turns the picture with it.
    this.set(s * g[2], -s * g[3], -s * g[4], s * g[5], s * (g[0] + g[4]), s * (this.H - (g[1] + g[5])));
    if (fill < 1) {
      ctx.beginPath();
      ctx.rect(0, 0, fill, 1);
      ctx.clip();
    }
    ctx.globalAlpha = a;
    ctx.drawImage(image, 0, 0, 1, 1);
    ctx.restore();
  }

  shape(it, asset, fill, dim, w, h) {
    const ctx = this.ctx;
    const g = it.g;
    const colour = asset ? tinted(asset.color, it.c, dim) : tinted(0xffffffff, it.c, dim);
    if (colour[3] <= 0.003) {
      return;
    }
    it.fb = true;
    if (asset && !this.fallbackNames.has(asset.name)) {
      this.fallbackNames.add(asset.name);
    }
    ctx.save();
    this.unit(g);
    if (fill < 1) {
      ctx.beginPath();
      ctx.rect(0, 0, Math.max(0, fill), 1);
      ctx.clip();
    }
    const hand = isHand(asset);
    if (hand) {
      handPath(ctx, w, h);
    } else {
      unitPath(ctx, asset ? asset.shape : 'rect', w, h);
    }
    ctx.fillStyle = css(colour);
    ctx.fill('nonzero');
    if (asset) {
      this.set(1, 0, 0, 1, 0, 0);
      ctx.lineWidth = Math.max(1, 2 * this.s) * (hand ? 2 : 1);
      ctx.strokeStyle = `rgba(0,0,0,${((hand ? 0.55 : 0.3) * colour[3]).toFixed(3)})`;
      ctx.stroke();
      if (hand) {
        ctx.fill('nonzero'); // over the inner half of the outline: one silhouette, no seams between its parts
      }
    }
    ctx.restore();
    // Only what the scene data gives as a label is written, never an asset's or an object's name; the hand
    // hint carries no writing.
    if (asset && asset.label && !hand) {
      const label = asset.label;
      const light = (0.299 * colour[0] + 0.587 * colour[1] + 0.114 * colour[2]) / 255 > 0.6;
      this.label(g, label, light ? [34, 34, 34, colour[3]] : [255, 255, 255, colour[3]], w, h);
    }
  }

  // A progress bar: a rounded track inside the item's box (the bar's own picture frames it) and the fill
  // growing from its left end.
  slider(it) {
    const ctx = this.ctx;
    const g = it.g;
    const w = Math.hypot(g[2], g[3]);
    const h = Math.hypot(g[4], g[5]);
    if (w < 0.5 || h < 0.5) {
      return;
    }
    ctx.save();
    this.unit(g);
    const inset = Math.min(0.18 * h, w / 4);
    const u0 = inset / w;
    const v0 = inset / h;
    const r = h / 2 - inset;
    ctx.beginPath();
    roundBox(ctx, u0, v0, 1 - u0, 1 - v0, r, w, h);
    ctx.fillStyle = css(unpack(it.c));
    ctx.fill();
    if (it.f > 0) {
      // At least as long as it is thick, so that a little progress still shows as a round blob.
      const end = Math.min(1 - u0, Math.max(u0 + (2 * r) / w, u0 + Math.min(1, it.f) * (1 - 2 * u0)));
      ctx.beginPath();
      roundBox(ctx, u0, v0, end, 1 - v0, r, w, h);
      ctx.fillStyle = css(unpack(it.fc));
      ctx.fill();
      ctx.beginPath();
      roundBox(ctx, u0 + r / (2 * w), 0.55, end - r / (2 * w), 0.72, r / 3, w, h);
      ctx.fillStyle = 'rgba(255,255,255,0.35)';
      ctx.fill();
    }
    ctx.restore();
  }

  // An upright frame at the centre of the box, x along the box's x axis and y down against its y axis.
  upright(g) {
    const s = this.s;
    const w = Math.hypot(g[2], g[3]) || 1;
    const h = Math.hypot(g[4], g[5]) || 1;
    let ux = g[2] / w;
    let uy = g[3] / w;
    const vx = g[4] / h;
    const vy = g[5] / h;
    if (ux * vy - uy * vx < 0) {
      ux = -ux; // a mirrored box keeps its writing readable
      uy = -uy;
    }
    const cx = g[0] + (g[2] + g[4]) / 2;
    const cy = g[1] + (g[3] + g[5]) / 2;
    this.set(s * ux, -s * uy, -s * vx, s * vy, s * cx, s * (this.H - cy));
  }

  label(g, text, colour, w, h) {
    if (!text) {
      return;
    }
    const ctx = this.ctx;
    ctx.save();
    this.upright(g);
    ctx.fillStyle = css(colour);
    ctx.textBaseline = 'middle';
    const big = w > 1000 && h > 600;
    if (big) {
      // A backdrop's name goes in its corner so that it does not sit under everything else.
      ctx.font = '600 22px system-ui, sans-serif';
      ctx.textAlign = 'left';
      ctx.fillText(text, -w / 2 + 14, h / 2 - 20);
    } else {
      const size = Math.max(9, Math.min(h * 0.32, (w * 1.7) / Math.max(3, text.length), 44));
      ctx.font = `600 ${size.toFixed(1)}px system-ui, sans-serif`;
      ctx.textAlign = 'center';
      ctx.fillText(text, 0, 0, Math.max(w * 0.95, 8));
    }
    ctx.restore();
  }

  text(it) {
    const colour = unpack(it.c);
    if (!it.tx || colour[3] <= 0.003) {
      return;
    }
    const ctx = this.ctx;
    const g = it.g;
    ctx.save();
    this.upright(g);
    const size = Math.max(1, it.fp || 40);
    ctx.font = `600 ${size.toFixed(1)}px system-ui, sans-serif`;
    ctx.fillStyle = css(colour);
    ctx.textAlign = 'center';
    ctx.textBaseline = 'middle';
    const lines = this.lines(it);
    const step = size * 1.15;
    let y = -((lines.length - 1) * step) / 2;
    for (const line of lines) {
      ctx.fillText(line, 0, y);
      y += step;
    }
    ctx.restore();
  }

  // Where a particle system's twinkling stars turn round its place at this moment, into it.st: each star's
  // centre (device pixels of the game's box) and size.
  stars(it) {
    const s = this.s;
    const g = it.g;
    const cx = s * (g[0] + (g[2] + g[4]) / 2);
    const cy = s * (this.H - (g[1] + (g[3] + g[5]) / 2));
    const r = (s * Math.hypot(g[2], g[3])) / 2;
    const t = this.now / 1000;
    const size = Math.max(2.5, 10 * s);
    const st = (it.st ??= new Float64Array(3 * Stars));
    for (let i = 0; i < Stars; i++) {
      const ang = t * 1.7 + (i * Math.PI * 2) / Stars;
      const d = r * (0.35 + 0.55 * Math.abs(Math.sin(t * 2.3 + i)));
      st[3 * i] = cx + Math.cos(ang) * d;
      st[3 * i + 1] = cy + Math.sin(ang) * d;
      st[3 * i + 2] = size * (0.6 + 0.4 * Math.abs(Math.sin(t * 4 + i * 1.3)));
    }
  }

  // The rectangle round the stars (see stars) to repaint, and in the backdrop too when under: one rectangle,
  // as a rectangle apiece (twenty as they turn) draws everything under them once each.
  starRects(it, under) {
    const st = it.st;
    const b = this.box;
    let x0 = Infinity;
    let y0 = Infinity;
    let x1 = -Infinity;
    let y1 = -Infinity;
    for (let i = 0; i < 3 * Stars; i += 3) {
      const reach = st[i + 2] + Edge;
      x0 = Math.min(x0, st[i] - reach);
      y0 = Math.min(y0, st[i + 1] - reach);
      x1 = Math.max(x1, st[i] + reach);
      y1 = Math.max(y1, st[i + 1] + reach);
    }
    this.dirty(this.rects, b.x + x0, b.y + y0, b.x + x1, b.y + y1);
    if (under) {
      this.dirty(this.backRects, b.x + x0, b.y + y0, b.x + x1, b.y + y1);
    }
  }

  // A playing particle system: twinkling stars turning round its place (see stars).
  sparkle(it) {
    const ctx = this.ctx;
    const st = it.st;
    const a = (it.c & 255) / 255;
    if (a <= 0.003) {
      return;
    }
    if (it.sparkColor !== it.c) {
      it.sparkColor = it.c;
      it.sparkFill = css([(it.c >>> 24) & 255, (it.c >>> 16) & 255, (it.c >>> 8) & 255, 1]);
    }
    ctx.save();
    ctx.fillStyle = it.sparkFill;
    ctx.globalAlpha = a * 0.9;
    const r = this.area;
    for (let i = 0; i < 3 * Stars; i += 3) {
      const k = st[i + 2];
      if (outside(r, st[i], st[i + 1], k + Edge)) {
        continue;
      }
      this.set(k, 0, 0, k, st[i], st[i + 1]);
      ctx.fill(Twinkle);
    }
    ctx.restore();
  }

  // Short-lived bursts where a particle system began emitting: stars, hearts or bubbles by their colour.
  bursts(state, now) {
    const ctx = this.ctx;
    const s = this.s;
    const list = state.bursts;
    let kept = 0;
    for (let i = 0; i < list.length; i++) {
      if (now - list[i].t0 < BurstMs) {
        list[kept++] = list[i];
      }
    }
    list.length = kept;
    const r = this.area;
    ctx.save();
    ctx.lineJoin = 'round';
    ctx.strokeStyle = Ink;
    for (const b of list) {
      if (b.fill === undefined) {
        const [r, g, bl] = unpack(b.c);
        b.fill = css([r, g, bl, 1]);
        b.path = burstShape(r, g, bl);
        b.alpha = (b.c & 255) / 255;
      }
      const p = (now - b.t0) / BurstMs;
      const cx = s * b.x;
      const cy = s * (state.H - b.y);
      if (outside(r, cx, cy, burstReach(s, p))) {
        continue;
      }
      ctx.fillStyle = b.fill;
      ctx.globalAlpha = b.alpha * (1 - p * p);
      for (let i = 0; i < 16; i++) {
        const ang = (i * Math.PI * 2) / 16 + (b.x % 7);
        const d = s * (20 + 160 * p) * (0.7 + 0.3 * ((i * 37) % 5) / 4);
        const k = Math.max(3, s * (16 * (1 - p) + 6)) * (i % 3 === 0 ? 1.3 : 1);
        const x = cx + Math.cos(ang) * d;
        const y = cy + Math.sin(ang) * d;
        if (outside(r, x, y, k * 1.2 + Edge)) {
          continue; // the shapes reach 1 from their centre, their outline a little more
        }
        const turn = ang + p * 3;
        const c = Math.cos(turn) * k;
        const sn = Math.sin(turn) * k;
        this.set(c, sn, -sn, c, x, y);
        ctx.lineWidth = 0.16;
        ctx.fill(b.path);
        ctx.stroke(b.path);
        if (b.path === Bubble) {
          ctx.fillStyle = '#ffffff';
          ctx.fill(Glint);
          ctx.fillStyle = b.fill;
        }
      }
    }
    ctx.restore();
  }
}
