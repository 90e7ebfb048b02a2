// The painter's host: where its drawing calls go. A worker draws the game's canvas where the browser can (its
// calls recorded on the page and replayed there: see remote.js); else, or once that worker failed, the
// page's thread draws it. Either way the painter draws on `screen` and `backdrop.ctx` alike.

import { Remote, canDrawRemotely } from '../remote.js';

// Sets the painter's surface, screen and backdrop up. remote: the canvas drawn by a worker where the browser
// can (slow: see paintworker.js).
export function startHost(p, canvas, remote, slow) {
  // The game's box is drawn on its own canvas under the page's: the browser copies a canvas drawn on into
  // its compositor whole each frame, and the box is smaller than the window.
  p.surface = document.createElement('canvas');
  p.surface.setAttribute('aria-hidden', 'true');
  p.surface.style.cssText = 'position:fixed;display:block;pointer-events:none';
  canvas.before(p.surface);
  // Drawn by a worker, the canvas is rasterised and handed to the compositor off the page's thread, which
  // then has the engine's frame and the drawing calls to do and a slow phone's frame to spare.
  p.remote = null;
  p.given = false; // the canvas is a worker's
  try {
    if (remote && canDrawRemotely(p.surface)) {
      p.given = true;
      p.remote = new Remote(p.surface, slow, (target) => {
        if (target === 0) {
          p.full = true;
        } else {
          p.backdrop.count = 0;
        }
      }, () => onPage(p));
      p.screen = p.remote.screen;
      p.screenSize = p.remote.screenSize;
      p.backdrop = { canvas: p.remote.backCanvas, ctx: p.remote.back, count: 0 };
    }
  } catch (e) {
    console.warn('The game is drawn on the page: no drawing worker could start:', e.message || e);
    p.remote = null;
  }
  if (!p.remote) {
    onPage(p);
  }
}

// Draws on the page's thread: where no worker can draw the canvas, or the one drawing it failed (its canvas
// is then the worker's for good: a new one takes its place).
function onPage(p) {
  p.remote = null;
  if (p.given) {
    p.given = false;
    const fresh = /** @type {HTMLCanvasElement} */ (p.surface.cloneNode(false));
    p.surface.replaceWith(fresh);
    p.surface = fresh;
  }
  p.screen = p.surface.getContext('2d');
  p.screenSize = p.surface;
  p.ctx = p.screen;
  // A drawing surface the browser took away and gave back is drawn again.
  p.surface.addEventListener('contextrestored', () => { p.full = true; });
  // The backdrop's canvas (see backdrop.js).
  const back = typeof OffscreenCanvas === 'function' ? new OffscreenCanvas(1, 1) : document.createElement('canvas');
  back.addEventListener('contextrestored', () => { p.backdrop.count = 0; });
  // Either kind of canvas draws alike here: typed as the page's, as the worker's stand-ins are.
  p.backdrop = {
    canvas: /** @type {HTMLCanvasElement} */ (back),
    ctx: /** @type {CanvasRenderingContext2D} */ (back.getContext('2d')),
    count: 0,
  };
  if (p.box) {
    for (const c of [p.surface, back]) {
      c.width = p.box.w;
      c.height = p.box.h;
    }
  }
  p.full = true;
}

// cssWidth × cssHeight: the window; box: the game's box in it, in CSS pixels. Everything is drawn again.
export function resize(p, cssWidth, cssHeight, ratio, box) {
  const w = Math.max(1, Math.round(cssWidth * ratio));
  const h = Math.max(1, Math.round(cssHeight * ratio));
  if (p.canvas.width !== w || p.canvas.height !== h) {
    p.canvas.width = w;
    p.canvas.height = h;
  }
  // The game's device pixels lie inside the page's box of it (rounded in, never out): what stands over that box,
  // a full-screen ad above all, covers all of the game, and no sliver of it is left to see or press at an edge.
  const x0 = Math.ceil(box.x * ratio - 1e-6);
  const y0 = Math.ceil(box.y * ratio - 1e-6);
  const x1 = Math.floor((box.x + box.w) * ratio + 1e-6);
  const y1 = Math.floor((box.y + box.h) * ratio + 1e-6);
  const b = { x: x0, y: y0, w: Math.max(1, x1 - x0), h: Math.max(1, y1 - y0) };
  p.box = b;
  p.full = true;
  for (const c of [p.screenSize, p.backdrop.canvas]) {
    if (c.width !== b.w || c.height !== b.h) {
      c.width = b.w;
      c.height = b.h;
    }
  }
  const st = p.surface.style;
  st.left = `${b.x / ratio}px`;
  st.top = `${b.y / ratio}px`;
  st.width = `${b.w / ratio}px`;
  st.height = `${b.h / ratio}px`;
}
