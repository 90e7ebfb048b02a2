// The painter's side of a canvas drawn by a worker (see paintworker.js): contexts that record the calls, the
// rasters and paths they use handed over once each, and the pixels asked for by tests.
import { Op, BackdropSource, Shape, ruleOf } from './paintops.js';

// Frames sent and not yet drawn, at most: the page records its next frames while the worker draws the last
// one, and a worker that cannot keep up leaves frames out instead of falling behind.
const InFlight = 3;

class Recorder {
  constructor(remote, target) {
    this.r = remote;
    this.target = target;
    this.state = { fillStyle: '#000000', strokeStyle: '#000000', globalAlpha: 1, lineWidth: 1, lineJoin: 'miter', font: '10px sans-serif', textAlign: 'start', textBaseline: 'alphabetic' };
    // The settings saved, one object a depth kept for the next frames: a frame saves many times and allocates nothing.
    this.stack = [];
    this.depth = 0;
  }

  ops() {
    const r = this.r;
    if (r.target !== this.target) {
      r.ops.push(Op.Target, this.target);
      r.target = this.target;
    }
    return r.ops;
  }

  save() {
    if (this.depth === this.stack.length) {
      this.stack.push({});
    }
    Object.assign(this.stack[this.depth++], this.state);
    this.ops().push(Op.Save);
  }

  restore() {
    if (this.depth > 0) {
      Object.assign(this.state, this.stack[--this.depth]);
    }
    this.ops().push(Op.Restore);
  }

  setTransform(a, b, c, d, e, f) { this.ops().push(Op.SetTransform, a, b, c, d, e, f); }

  beginPath() { this.ops().push(Op.BeginPath); }

  rect(x, y, w, h) { this.ops().push(Op.Rect, x, y, w, h); }

  moveTo(x, y) { this.ops().push(Op.MoveTo, x, y); }

  lineTo(x, y) { this.ops().push(Op.LineTo, x, y); }

  closePath() { this.ops().push(Op.ClosePath); }

  quadraticCurveTo(cx, cy, x, y) { this.ops().push(Op.Quadratic, cx, cy, x, y); }

  ellipse(x, y, rx, ry, turn, a0, a1) { this.ops().push(Op.Ellipse, x, y, rx, ry, turn, a0, a1); }

  clip(a, b) { this.pathCall(Op.Clip, Op.ClipPath, a, b); }

  fill(a, b) { this.pathCall(Op.Fill, Op.FillPath, a, b); }

  // A call on the current path (its fill rule the first argument) or on a Shape (the rule after it).
  pathCall(op, pathOp, a, b) {
    const o = this.ops();
    if (a instanceof Shape) {
      o.push(pathOp, this.r.path(a), ruleOf(b));
    } else {
      o.push(op, ruleOf(a));
    }
  }

  stroke(a) {
    const o = this.ops();
    if (a instanceof Shape) {
      o.push(Op.StrokePath, this.r.path(a));
    } else {
      o.push(Op.Stroke);
    }
  }

  fillRect(x, y, w, h) { this.ops().push(Op.FillRect, x, y, w, h); }

  // A width limit the painter gives (a label squeezed into its box) goes with the text, so that the worker's
  // canvas squeezes it too.
  fillText(text, x, y, maxWidth) {
    if (maxWidth === undefined) {
      this.ops().push(Op.FillText, String(text), x, y);
    } else {
      this.ops().push(Op.FillTextWithin, String(text), x, y, maxWidth);
    }
  }

  drawImage(src, a, b, c, d, e, f, g, h) {
    const o = this.ops();
    const id = this.r.source(src);
    if (c === undefined) {
      o.push(Op.DrawAt, id, a, b);
    } else if (e === undefined) {
      o.push(Op.DrawScaled, id, a, b, c, d);
    } else {
      o.push(Op.DrawPart, id, a, b, c, d, e, f, g, h);
    }
  }
}

// The context's settings the painter sets: each kept (the painter may read it back) and recorded.
for (const [key, op] of [['fillStyle', Op.FillStyle], ['strokeStyle', Op.StrokeStyle], ['globalAlpha', Op.GlobalAlpha], ['lineWidth', Op.LineWidth], ['lineJoin', Op.LineJoin], ['font', Op.Font], ['textAlign', Op.TextAlign], ['textBaseline', Op.TextBaseline]]) {
  Object.defineProperty(Recorder.prototype, key, {
    get() { return this.state[key]; },
    set(v) {
      this.state[key] = v;
      this.ops().push(op, v);
    },
  });
}

// A canvas's size, told to the worker.
class Size {
  constructor(remote, target) {
    this.r = remote;
    this.target = target;
    this.w = 300;
    this.h = 150;
  }

  get width() { return this.w; }

  set width(v) { this.w = v; this.r.ops.push(Op.Size, this.target, this.w, this.h); }

  get height() { return this.h; }

  set height(v) { this.h = v; this.r.ops.push(Op.Size, this.target, this.w, this.h); }
}

// Whether this browser can draw a page canvas from a worker.
export function canDrawRemotely(canvas) {
  return typeof canvas.transferControlToOffscreen === 'function' && typeof OffscreenCanvas === 'function' && typeof Worker === 'function' && typeof FinalizationRegistry === 'function';
}

export class Remote {
  // canvas: the page's canvas the worker draws; slow: see paintworker.js; restored(target): a canvas came back;
  // failed(): the worker cannot draw (its script did not load or threw), and the page should.
  constructor(canvas, slow, restored, failed) {
    this.ops = [];
    this.target = 0;
    this.bitmaps = [];
    this.transfer = [];
    this.message = { t: 'frame', ops: null, bitmaps: null };
    this.known = new WeakMap();
    this.next = BackdropSource + 1;
    this.frees = [];
    this.gone = new FinalizationRegistry((e) => this.frees.push(e)); // rasters and paths dropped: the worker drops its copies
    this.busy = false;
    this.flying = 0; // frames sent and not yet drawn
    this.painted = 0; // frames drawn
    this.skipped = 0; // frames left out while the worker was drawing the ones before
    this.workMs = 0;
    this.asked = new Map();
    this.asks = 0;
    // Stand-ins for the page canvas's context and size: they record what the painter draws on them.
    this.screen = /** @type {CanvasRenderingContext2D} */ (/** @type {unknown} */ (new Recorder(this, 0)));
    this.back = /** @type {CanvasRenderingContext2D} */ (/** @type {unknown} */ (new Recorder(this, 1)));
    this.screenSize = /** @type {HTMLCanvasElement} */ (/** @type {unknown} */ (new Size(this, 0)));
    this.backCanvas = /** @type {HTMLCanvasElement} */ (/** @type {unknown} */ (new Size(this, 1)));
    const off = canvas.transferControlToOffscreen();
    this.worker = new Worker(new URL('./paintworker.js', import.meta.url), { type: 'module' });
    this.worker.onmessage = (e) => {
      const m = e.data;
      if (m.t === 'drawn') {
        this.flying--;
        this.busy = this.flying >= InFlight;
        this.painted++;
        this.workMs += m.ms;
      } else if (m.t === 'answer') {
        const done = this.asked.get(m.id);
        this.asked.delete(m.id);
        done?.(m.value);
      } else if (m.t === 'restored') {
        restored(m.target);
      }
    };
    this.worker.onerror = (e) => {
      console.warn('The game is drawn on the page: its drawing worker failed:', e.message || e);
      this.worker.terminate();
      for (const done of this.asked.values()) {
        done(null);
      }
      this.asked.clear();
      failed();
    };
    this.worker.postMessage({ t: 'start', canvas: off, slow }, [off]);
  }

  // The number the worker knows a raster by; a raster drawn anew since (a tint slot given another colour) is
  // another, so that what this frame drew from it before stays as it was.
  source(src) {
    if (src === this.backCanvas) {
      return BackdropSource;
    }
    const v = src.version | 0;
    let e = this.known.get(src);
    if (e !== undefined && e.v === v) {
      return e.id;
    }
    if (e === undefined) {
      e = { id: 0, v };
      this.known.set(src, e);
      this.gone.register(src, e);
    } else {
      this.ops.push(Op.Free, e.id);
    }
    e.id = this.next++;
    e.v = v;
    const copy = new OffscreenCanvas(src.width, src.height);
    copy.getContext('2d').drawImage(src, 0, 0);
    const bmp = copy.transferToImageBitmap();
    this.bitmaps.push(e.id, bmp);
    this.transfer.push(bmp);
    return e.id;
  }

  path(shape) {
    let e = this.known.get(shape);
    if (e === undefined) {
      e = { id: this.next++, v: 0 };
      this.known.set(shape, e);
      this.gone.register(shape, e);
      this.ops.push(Op.Path, e.id, shape.calls);
    }
    return e.id;
  }

  // Sends the frame's calls; false when there were none.
  send() {
    for (const e of this.frees) {
      this.ops.push(Op.Free, e.id);
    }
    this.frees.length = 0;
    if (this.ops.length === 0 && this.bitmaps.length === 0) {
      return false;
    }
    // The message is copied as it is sent: its arrays serve the next frame.
    this.message.ops = this.ops;
    this.message.bitmaps = this.bitmaps;
    this.worker.postMessage(this.message, this.transfer);
    this.ops.length = 0;
    this.bitmaps.length = 0;
    this.transfer.length = 0;
    this.target = 0;
    this.flying++;
    this.busy = this.flying >= InFlight;
    return true;
  }

  // A question for the worker, answered after the frames sent before it are drawn.
  ask(message) {
    const id = ++this.asks;
    return new Promise((done) => {
      this.asked.set(id, done);
      this.worker.postMessage({ ...message, id });
    });
  }

  tell(message) {
    this.worker.postMessage(message);
  }
}
