// The game's canvas, drawn off the page's thread: the page hands over each frame's words and what comes with
// them (see remote.js); this reads them with the page's decoder into a state of its own, draws them with the
// page's painter, and answers the page's questions about the pixels once what it drew has its rasters.
import { learn } from './layout.js';
import { FrameReader, checkItem, drawnState } from './frame.js';
import { Painter } from './draw.js';
import { SentPictures } from './paint/sent.js';
import { compare, pick } from './paint/pixels.js';
import { Told } from './paint/stats.js';

const state = drawnState();
const ignore = () => {};
// Sounds and the game's size are the page's: the worker only draws.
const reader = new FrameReader(state, { size: ignore, sound: ignore, burst: ignore });
const pictures = new SentPictures();
/** @type {Painter | null} */
let painter = null;
/** @type {((t0: number) => void) | null} */
let slowed = null; // a measurement's stand-in for a slower processor (see paintslow.js)
// The page's questions that wait for rasters still to come and a frame drawn with them.
const held = [];
// What the page is told of each frame drawn, one flat array kept from message to message (see Told).
const told = new Array(Told).fill(0);
const buffers = [];
/** @type {string[]} */
let namesTold = [];

// Takes what the page handed over, in order (see Remote.queue).
function take(q) {
  for (let i = 0; i < q.length;) {
    switch (q[i]) {
      case 'words': {
        const w = new Int32Array(q[i + 1]);
        reader.read(w, new Float32Array(w.buffer));
        buffers.push(q[i + 1]);
        i += 2;
        break;
      }
      case 'text': reader.texts[q[i + 1]] = q[i + 2]; i += 3; break;
      case 'asset': state.assets[q[i + 1]] = q[i + 2]; i += 3; break;
      case 'scene':
        reader.texts.length = 1;
        state.assets = [];
        state.scene = q[i + 1];
        i += 2;
        break;
      case 'layout': learn(q[i + 1]); checkItem(); i += 2; break;
      case 'burst': state.bursts.push({ x: q[i + 1], y: q[i + 2], c: q[i + 3], t0: q[i + 4] }); i += 5; break;
      case 'box': painter.size({ x: q[i + 1], y: q[i + 2], w: q[i + 3], h: q[i + 4] }); i += 5; break;
      case 'picture': pictures.arrived(q[i + 1], q[i + 2]); i += 3; break;
      default: throw new Error(`The drawing worker was handed ${q[i]}, which it does not know.`);
    }
  }
}

// Draws a frame as it comes; the canvas goes to the compositor once the message is done.
function draw(m) {
  const t0 = performance.now();
  take(m.queue);
  painter.paint(state, m.now, false);
  slowed?.(t0);
  tell(performance.now() - t0);
  ask();
  answerHeld();
}

// Tells the page of a frame drawn in ms, and gives its word buffers back.
function tell(ms) {
  told[0] = 'drawn';
  told[1] = ms;
  told[2] = painter.animated;
  painter.stats.count(painter, told, 3);
  told[Told - 1] = namesChanged() ? (namesTold = [...painter.stats.fallbackNames].sort()) : null;
  told.length = Told;
  for (let i = 0; i < buffers.length; i++) {
    told.push(buffers[i]);
  }
  self.postMessage(told, buffers);
  buffers.length = 0;
}

function namesChanged() {
  const names = painter.stats.fallbackNames;
  if (names.size !== namesTold.length) {
    return true;
  }
  for (let i = 0; i < namesTold.length; i++) {
    if (!names.has(namesTold[i])) {
      return true;
    }
  }
  return false;
}

// Asks the page for the rasters the frame wanted.
function ask() {
  if (pictures.asks.length > 0) {
    self.postMessage({ t: 'rasters', asks: pictures.asks });
    pictures.asks.length = 0;
  }
}

function ready() {
  return pictures.waiting.size === 0;
}

function answerHeld() {
  while (held.length > 0 && ready()) {
    answer(held.shift());
  }
}

function answer(m) {
  const screen = painter.screen;
  switch (m.t) {
    case 'pixel':
      reply(m, Array.from(screen.getImageData(m.x, m.y, 1, 1).data));
      break;
    case 'pixels': {
      const { width: w, height: h } = screen.canvas;
      reply(m, pick(screen.getImageData(0, 0, w, h).data, w, h, m.points));
      break;
    }
    case 'check': {
      // The canvas as drawn against the same moment drawn afresh (see checks.js).
      const { width: w, height: h } = screen.canvas;
      const was = screen.getImageData(0, 0, w, h).data;
      painter.full = true;
      painter.paint(state, painter.now, true);
      reply(m, compare(was, screen.getImageData(0, 0, w, h).data, w, h, m.bx, m.by, m.tolerance));
      break;
    }
    default:
      reply(m, null); // sync: every frame before it is drawn
      break;
  }
}

function reply(m, value) {
  self.postMessage({ t: 'answer', id: m.id, value });
}

self.onmessage = (e) => {
  const m = e.data;
  switch (m.t) {
    case 'start': {
      const back = new OffscreenCanvas(1, 1);
      const backCtx = /** @type {CanvasRenderingContext2D} */ (/** @type {unknown} */ (back.getContext('2d')));
      const measure = /** @type {CanvasRenderingContext2D} */ (/** @type {unknown} */ (new OffscreenCanvas(1, 1).getContext('2d')));
      // The worker's canvases draw as the page's do: typed as the page's.
      const screen = /** @type {HTMLCanvasElement} */ (/** @type {unknown} */ (m.canvas));
      painter = new Painter(screen, { canvas: /** @type {HTMLCanvasElement} */ (/** @type {unknown} */ (back)), ctx: backCtx, count: 0 }, pictures, measure);
      if (m.slow > 1) {
        import('./paintslow.js').then(({ slowDown }) => { slowed = slowDown(m.slow, painter.screen); });
      }
      // A drawing surface the browser took away and gave back is drawn again.
      m.canvas.addEventListener('contextrestored', () => { painter.full = true; });
      back.addEventListener('contextrestored', () => { painter.backdrop.count = 0; });
      break;
    }
    case 'frame':
      draw(m);
      break;
    case 'sent':
      // The items drawn without them are drawn again now, as the frame would have drawn them.
      pictures.sent(m.list);
      painter.paint(state, painter.now, false, true);
      ask();
      answerHeld();
      break;
    default:
      if (ready()) {
        answer(m);
      } else {
        held.push(m);
      }
      break;
  }
};
