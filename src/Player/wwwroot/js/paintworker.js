// The game's canvas, drawn off the page's thread: the page sends each frame's drawing calls and the rasters
// they draw from; this replays them, and answers the page's questions about the pixels.
import { replay, compare, pick, BackdropSource } from './paintops.js';

let screen = null;
let back = null;
const sources = new Map();
const paths = new Map();
let targets = null;
/** @type {((t0: number) => void) | null} */
let slowed = null; // a measurement's stand-in for a slower processor (see paintslow.js)
let snap = null;

// Draws a frame as it comes; the canvas goes to the compositor once the message is done.
function draw(m) {
  const t0 = performance.now();
  for (let i = 0; i < m.bitmaps.length; i += 2) {
    sources.set(m.bitmaps[i], m.bitmaps[i + 1]);
  }
  replay(m.ops, targets, sources, paths, resize);
  slowed?.(t0);
  self.postMessage({ t: 'drawn', ms: performance.now() - t0 });
}

function resize(target, w, h) {
  const c = targets[target].canvas;
  if (c.width !== w || c.height !== h) {
    c.width = w;
    c.height = h;
  }
}

self.onmessage = (e) => {
  const m = e.data;
  switch (m.t) {
    case 'start': {
      screen = m.canvas.getContext('2d');
      back = new OffscreenCanvas(1, 1).getContext('2d');
      sources.set(BackdropSource, back.canvas);
      targets = [screen, back];
      if (m.slow > 1) {
        import('./paintslow.js').then(({ slowDown }) => { slowed = slowDown(m.slow, screen); });
      }
      m.canvas.addEventListener('contextrestored', () => self.postMessage({ t: 'restored', target: 0 }));
      back.canvas.addEventListener('contextrestored', () => self.postMessage({ t: 'restored', target: 1 }));
      break;
    }
    case 'frame':
      draw(m);
      break;
    case 'pixel': {
      self.postMessage({ t: 'answer', id: m.id, value: Array.from(screen.getImageData(m.x, m.y, 1, 1).data) });
      break;
    }
    case 'pixels': {
      const { width: w, height: h } = screen.canvas;
      self.postMessage({ t: 'answer', id: m.id, value: pick(screen.getImageData(0, 0, w, h).data, w, h, m.points) });
      break;
    }
    case 'sync':
      self.postMessage({ t: 'answer', id: m.id, value: null });
      break;
    case 'snap': {
      snap = screen.getImageData(0, 0, screen.canvas.width, screen.canvas.height).data;
      break;
    }
    case 'compare': {
      const w = screen.canvas.width;
      const h = screen.canvas.height;
      const fresh = screen.getImageData(0, 0, w, h).data;
      self.postMessage({ t: 'answer', id: m.id, value: compare(snap, fresh, w, h, m.bx, m.by, m.tolerance) });
      snap = null;
      break;
    }
    default:
      break;
  }
};
