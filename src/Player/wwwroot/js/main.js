// The page of the browser player. The game runs in the page itself: the engine on the .NET runtime, stepped
// on every animation frame, hands each frame's state to the renderer, sounds and overlays here, and takes
// the page's pointer, key, visibility and ad input.

import { PaintHost } from './paint/host.js';
import { Sound } from './sound.js';
import { Overlays } from './overlays.js';
import { PageEngine } from './engine.js';
import { drawnState } from './frame.js';
import { fullScreenOnTouch, backGestureAsBackKey } from './gestures.js';
import { keepOffline } from './offline.js';
import { workAhead } from './ahead.js';
import { SwitchHold } from './switching.js';

const state = { ...drawnState(), connected: false, closed: null };

const stage = document.getElementById('stage');
const canvas = /** @type {HTMLCanvasElement} */ (document.getElementById('screen'));
const asked = new URLSearchParams(location.search);
// "?painter=page": the canvas drawn on the page's thread even where a worker could draw it; "?paintslow=N":
// the worker's drawing takes N times as long, as on a slower processor (the browser's throttle slows only
// the page's thread).
const painter = new PaintHost(canvas, { remote: asked.get('painter') !== 'page', slow: Number(asked.get('paintslow')) || 1 });
const sound = new Sound();
const switching = new SwitchHold(painter);
let engine = null; // the game, once it has started
let opened = () => {}; // tells the work ahead a scene opened (see ahead.js)
const overlays = new Overlays(send);
painter.names.onPress = (x, y) => { send({ t: 'down', x, y }); send({ t: 'up', x, y }); };

function send(message) {
  if (engine) {
    engine.input(message);
  }
  if (message.t === 'down' || message.t === 'move' || message.t === 'up') {
    touchedAt = performance.now();
  }
}

// When the child last pressed, moved or lifted a finger: pictures are loaded ahead only while they look on
// (a menu, a praise card, a pause), as each is read on the page's thread when it comes.
let touchedAt = 0;
const Still = 1500;

// "?clock=test": the game's frames run only when a test asks (window.playcare.advance), 1/60 s each, and the
// page's own sparkles and bursts follow those frames too, so that a frame looks the same however long it took.
const testClock = asked.get('clock') === 'test';
const pageTime = (now) => (testClock ? state.frame * (1000 / 60) : now);

// What the engine hands over goes to the renderer's state, the sounds and the overlays.
async function start() {
  engine = new PageEngine(state, {
    sound: (cue) => sound.cue(cue),
    burst: (x, y, c) => state.bursts.push({ x, y, c, t0: pageTime(performance.now()) }),
    ads: (view) => overlays.ads(view),
    scene: (name) => {
      state.scene = name;
      document.title = name || 'Playcare';
      opened();
    },
    size: () => layout(),
    control: (type, text) => receive({ t: type, m: text }),
  });
  engine.sink = painter;
  try {
    await engine.start();
    state.connected = true;
    opened = workAhead((ms) => engine.game.Prepare(ms), painter.pictures, () => pointer !== null || performance.now() - touchedAt < Still);
    if (!engine.store.available) {
      overlays.storageNotice();
    }
    if (away()) {
      send({ t: 'hidden' });
    }
  } catch (e) {
    console.error('The game cannot start:', e);
    state.closed = { code: 0, reason: String(e.message || e) };
    // The first scene cannot open, so there is no way home: the card says so and offers to try again.
    overlays.broken(null, `The game cannot start: ${e.message || e}`);
    engine.stopped = true;
  }
  // The music is made a second after the game's first frame: making it holds up a reload that comes while it
  // is under way (the browser waits for it to end), and the first press seldom comes sooner.
  requestAnimationFrame(() => setTimeout(() => sound.prepare(), 1000));
}

function receive(m) {
  switch (m.t) {
    case 'url':
      openLink(m.m);
      break;
    case 'quit':
      overlays.endCard();
      break;
    case 'warn':
      console.warn(m.m);
      break;
    case 'storage':
      overlays.storageNotice();
      break;
    case 'broken':
      overlays.broken(() => send({ t: 'home' }));
      break;
    case 'lost':
      overlays.broken(null);
      break;
    case 'error':
      state.connected = false;
      sound.stopAll();
      overlays.notice(m.m, { again: true });
      break;
    default:
      break;
  }
}

// A link the grown-up's check let through. Offline the page could not load, and a browser may keep it shut:
// either way the grown-up is told, as the check has already closed. Opened without "noopener" only so that a
// kept-shut window can be told apart (that option makes the answer null always); the new page is cut loose
// at once, and the server's no-referrer policy still keeps the game's address from it.
function openLink(address) {
  if (!navigator.onLine) {
    overlays.linkNotice('No connection: the page cannot open now');
    return;
  }
  const opened = window.open(address, '_blank');
  if (opened) {
    opened.opener = null;
  } else {
    overlays.linkNotice('The browser did not let the page open');
  }
}

// The game's box: the largest of the scenes' aspect ratio that fits the window, centred. The canvas covers
// the whole window and draws the game in this box.
const box = { x: 0, y: 0, w: 1, h: 1 };

// The canvas holds the screen's own pixels up to MaxRatio device pixels per CSS pixel. A denser screen (a
// phone's three) shows the canvas scaled whatever it holds, and scaled from DenseRatio it looks as it does from
// two, while a phone without a GPU paints, copies and rasterises pictures at 0.56 times the pixels each frame.
const MaxRatio = 2;
const DenseRatio = 1.5;

function canvasRatio() {
  const screen = window.devicePixelRatio || 1;
  return screen <= MaxRatio ? screen : DenseRatio;
}

function layout() {
  const vw = Math.max(1, window.innerWidth);
  const vh = Math.max(1, window.innerHeight);
  const scale = Math.min(vw / state.W, vh / state.H);
  box.w = Math.max(1, Math.floor(state.W * scale));
  box.h = Math.max(1, Math.floor(state.H * scale));
  box.x = Math.floor((vw - box.w) / 2);
  box.y = Math.floor((vh - box.h) / 2);
  stage.style.left = `${box.x}px`;
  stage.style.top = `${box.y}px`;
  stage.style.width = `${box.w}px`;
  stage.style.height = `${box.h}px`;
  painter.resize(vw, vh, canvasRatio(), box);
  overlays.layout(box.w / state.W);
}

// A pointer event's place in the engine's screen pixels, origin bottom-left.
function screenPoint(e) {
  const x = ((e.clientX - box.x) / box.w) * state.W;
  const y = (1 - (e.clientY - box.y) / box.h) * state.H;
  return { x, y }; // unrounded: the engine maps the point as the player driver does
}

function inBox(e) {
  return e.clientX >= box.x && e.clientX < box.x + box.w && e.clientY >= box.y && e.clientY < box.y + box.h;
}

// Held upright, a phone shows the turn-the-phone message instead of the game, and the game waits.
const upright = window.matchMedia('(orientation: portrait) and (pointer: coarse)');

function away() {
  return document.hidden || upright.matches;
}

let pointer = null; // the one pointer the game follows

canvas.addEventListener('pointerdown', (e) => {
  sound.unlock();
  if (pointer !== null || !e.isPrimary || (e.pointerType === 'mouse' && e.button !== 0) || !inBox(e)) {
    return;
  }
  pointer = e.pointerId;
  canvas.setPointerCapture(e.pointerId);
  send({ t: 'down', ...screenPoint(e) });
  e.preventDefault();
});

canvas.addEventListener('pointermove', (e) => {
  if (e.pointerId === pointer) {
    send({ t: 'move', ...screenPoint(e) });
  }
});

canvas.addEventListener('pointerup', (e) => {
  if (e.pointerId === pointer) {
    pointer = null;
    send({ t: 'up', ...screenPoint(e) });
  }
});

for (const type of ['pointercancel', 'lostpointercapture']) {
  canvas.addEventListener(type, (/** @type {PointerEvent} */ e) => {
    if (e.pointerId === pointer) {
      pointer = null;
      send({ t: 'cancel' });
    }
  });
}

canvas.addEventListener('contextmenu', (e) => e.preventDefault());

document.addEventListener('keydown', (e) => {
  sound.unlock();
  if (e.key === 'Escape' && !e.repeat) {
    if (overlays.cardShown) {
      overlays.home();
    } else {
      send({ t: 'back' });
    }
    e.preventDefault();
  }
});

function visibility() {
  sound.hold(away());
  send({ t: away() ? 'hidden' : 'visible' });
}

document.addEventListener('visibilitychange', visibility);
upright.addEventListener('change', visibility);
window.addEventListener('resize', layout);
// A drawing surface the browser takes away (memory pressure, a GPU reset) is drawn again once it is back; the
// game goes on meanwhile.
canvas.addEventListener('contextlost', () => console.warn('The drawing surface was lost; the game goes on and is drawn again when it is back.'));
canvas.addEventListener('contextrestored', () => layout());
// No pinch zoom where the browser ignores the viewport's say (iOS).
document.addEventListener('gesturestart', (e) => e.preventDefault(), { passive: false });

// Draws the engine's last frame, unless a stored value in it is still on its way to the disk: a value is
// shown once it is kept. Returns whether it drew.
const hold = { frames: 0, ms: 0, since: 0 }; // drawings held back and their milliseconds, for measurements
function draw(now) {
  if (engine?.store.saving) {
    hold.frames++;
    hold.since ||= performance.now();
    return false;
  }
  hold.ms += hold.since && performance.now() - hold.since;
  hold.since = 0;
  if (!switching.holds(state)) {
    painter.draw(state, pageTime(now));
  }
  return true;
}

// Before a question about the canvas's pixels: a switch's wait ends, and the canvas shows the game's frame.
function shownNow() {
  if (switching.since >= 0) {
    switching.end();
    switching.shows = state.scene;
    painter.draw(state, pageTime(performance.now()));
  }
}

function tick(now) {
  if (engine && !testClock) {
    engine.step(now);
  }
  draw(now);
  requestAnimationFrame(tick);
}

// For people and tests looking at the page from its console.
window.playcare = {
  get frame() { return state.frame; },
  get scene() { return state.scene; },
  get connected() { return state.connected; },
  get closed() { return state.closed; },
  get messages() { return state.messages; },
  get inPage() { return engine !== null; },
  // Milliseconds of the last in-page frame's engine step and hand-over.
  get frameCost() { return engine ? engine.frameCost : 0; },
  // Milliseconds from navigation to the first frame of the game in the page.
  get firstFrameAt() { return engine ? engine.firstFrameAt : 0; },
  // The last in-page frames' costs in milliseconds, sorted.
  costs() {
    if (!engine) {
      return [];
    }
    const n = Math.min(engine.frames, engine.costs.length);
    return Array.from(engine.costs.subarray(0, n)).sort((a, b) => a - b);
  },
  // A stored value or "frame" / "scene" of the game in the page.
  probe(key) { return engine ? engine.probe(key) : ''; },
  // With "?clock=test": runs that many frames now; returns the engine's frame number (when frames ran and the
  // game goes on, the one the last handed over: asking the engine costs a slow phone's frame more than a test
  // should add to it).
  advance(frames) {
    const ran = engine ? engine.frames : 0;
    if (engine) {
      engine.advance(frames);
    }
    if (engine && !engine.stopped && engine.frames > ran) {
      return state.frame;
    }
    return Number(engine ? engine.probe('frame') : 0);
  },
  // With "?clock=test": one animation frame's call of the game, as the screen's frames make it (a frame of
  // 1/60 s, or a piece of a scene's load); returns the engine's frame number as advance does.
  step() {
    const ran = engine ? engine.handed : 0;
    if (engine && !engine.stopped) {
      engine.run(1 / 60);
    }
    if (engine && !engine.stopped && engine.handed > ran) {
      return state.frame;
    }
    return Number(engine ? engine.probe('frame') : 0);
  },
  // The drawings held back while a stored value was on its way to the disk, and their milliseconds.
  get held() { return { frames: hold.frames, ms: hold.ms }; },
  get sounds() { return sound.heard.slice(); },
  get audio() { return sound.report; },
  get ads() { return overlays.view; },
  // Whether the card of a scene that could not be opened is up.
  get broken() { return overlays.cardShown; },
  // "kept" once the worker holds every file of the game, pictures included, for offline play.
  get offline() { return offline.kept; },
  // Pictures loaded, failed and rasterised, the sprites drawn as shapes in the last frame, and the frames the
  // canvas was drawn (by the worker: `remote`).
  // `shows`: the scene the canvas shows (the last one while a switch waits for the next one's pictures).
  get pictures() { return { ...painter.report(), shows: switching.shows }; },
  // The canvas against the same moment drawn afresh (a promise, as the drawing worker answers): [pixels off by
  // more than `tolerance` in a channel, the most].
  repaintCheck(tolerance) { shownNow(); return checks().then((c) => c.check(painter, state, tolerance)); },
  // The drawn items in draw order, with their asset's name and the device pixels the painter keeps them in
  // (dr, where the page draws), in the probe's own short names: i id, k kind, g box, c colour, fc fill colour, s picture, f fill,
  // tx text, fp font pixels, m mask, b button, cl clip, p place.
  items() {
    return state.list.map((it) => ({
      i: it.id, k: it.kind, g: [...it.box], c: it.color, fc: it.fillColor, s: it.picture, f: it.fill, tx: it.text,
      fp: it.fontPixels, m: it.mask, b: it.button, cl: it.clip, p: it.place, dr: painter.drawnOf(it)?.dr ?? null,
      asset: state.assets[it.picture]?.name ?? null,
    }));
  },
  // Client (CSS) pixels of an engine screen point.
  toClient(x, y) {
    return { x: box.x + (x / state.W) * box.w, y: box.y + (1 - y / state.H) * box.h };
  },
  // The drawn colour [r, g, b, a] at an engine screen point (a promise, as the drawing worker answers).
  pixel(x, y) {
    shownNow();
    const [px, py] = devicePoints([x, y]);
    return checks().then((c) => c.pixel(painter, px, py));
  },
  // The drawn colours at many engine screen points (x, y each), read at once: [r, g, b, a] each, in a row.
  pixels(points) {
    shownNow();
    const at = devicePoints(points);
    return checks().then((c) => c.pixels(painter, at));
  },
};

// The painter's test hooks (reading pixels, the repaint check), loaded the first time a test asks.
let checking = null;
function checks() {
  checking ??= import('./paint/checks.js');
  return checking;
}

// Device pixels of the page's canvas at engine screen points (x, y each).
function devicePoints(points) {
  const ratio = canvas.width / Math.max(1, window.innerWidth);
  const out = new Array(points.length);
  for (let i = 0; i + 1 < points.length; i += 2) {
    out[i] = Math.min(canvas.width - 1, Math.max(0, Math.floor((box.x + (points[i] / state.W) * box.w) * ratio)));
    out[i + 1] = Math.min(canvas.height - 1, Math.max(0, Math.floor((box.y + (1 - points[i + 1] / state.H) * box.h) * ratio)));
  }
  return out;
}

sound.hold(away());

// "?clock=test" only: a test's replay of recorded pointer input and its drawing of a frame at once
// (window.playcare.play and paint), in a module of its own that a person's page never loads.
if (testClock) {
  await checks();
  // Drawn as at an animation frame: not before the values it shows are kept.
  const drawn = () => new Promise((resolve) => {
    const again = () => (draw(0) ? resolve(painter.shown()) : setTimeout(again, 1));
    again();
  });
  (await import('./testplay.js')).addPlay(window.playcare, canvas, drawn);
}

fullScreenOnTouch(canvas);
backGestureAsBackKey(() => (overlays.cardShown ? overlays.home() : send({ t: 'back' })));
layout();
// Keeps the game's files for the next visit (see offline.js); a newer build kept loads the page again.
const offline = keepOffline();
if (await offline.newerKept()) {
  location.reload();
} else {
  start();
  requestAnimationFrame(tick);
}
