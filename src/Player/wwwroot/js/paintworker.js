// The game's canvas, drawn off the page's thread: the page sends each frame's drawing calls and the rasters
// they draw from; this replays them, and answers the page's questions about the pixels.
import { replay, compare, BackdropSource } from './paintops.js';

let screen = null;
let back = null;
const sources = new Map();
const paths = new Map();
let targets = null;
let slow = 1; // a measurement's stand-in for a slower processor: each frame's work takes this many times
let snap = null;

// Draws a frame as it comes; the canvas goes to the compositor once the message is done.
function draw(m) {
  const t0 = performance.now();
  for (let i = 0; i < m.bitmaps.length; i += 2) {
    sources.set(m.bitmaps[i], m.bitmaps[i + 1]);
  }
  replay(m.ops, targets, sources, paths, resize);
  if (slow > 1) {
    screen.getImageData(0, 0, 1, 1); // what it drew rasterised now, so that it is timed
    const until = performance.now() + (slow - 1) * (performance.now() - t0);
    while (performance.now() < until) {
      // as a slower processor would take
    }
  }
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
      slow = m.slow || 1;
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
