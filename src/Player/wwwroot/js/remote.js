// The page's side of the drawing worker (see paintworker.js): the worker reads the frame's words with the
// page's own decoder and draws them with the page's own painter on the game's canvas, off the page's thread.
// The page hands it each frame's words (in buffers that come back, so that a frame allocates none), the texts,
// assets and scene names as they come, the bursts, the game's box, which pictures came, and the rasters it
// asks for (a worker cannot decode a picture file); it answers the page's questions about the pixels.

import { PictureState, exactKey } from './pictures.js';
import { Figures, Told } from './paint/stats.js';
import { PictureReader } from './picturereader.js';

// Frames sent and not yet drawn, at most: a worker that cannot keep up leaves frames out (their words wait
// for the next) instead of falling behind. Two: one drawn while the next waits, so a slow phone's worker is
// kept busy, and the canvas is never more than two drawings behind the game (with three, a dragged thing
// trailed a fast finger on a slow phone by three drawings).
const InFlight = 2;
// Word buffers kept for the next frames.
const Pool = 8;

// Whether this browser can draw a page canvas from a worker.
export function canDrawRemotely(canvas) {
  return typeof canvas.transferControlToOffscreen === 'function' && typeof OffscreenCanvas === 'function' && typeof Worker === 'function';
}

export class Remote {
  // canvas: the page's canvas the worker draws; slow: see paintworker.js; pictures: the page's (they make the
  // rasters the worker asks for); failed(): the worker cannot draw (its script did not load or threw), and
  // the page should.
  constructor(canvas, slow, pictures, failed) {
    this.pictures = pictures;
    this.busy = false;
    this.flying = 0; // frames sent and not yet drawn
    this.painted = 0; // frames drawn
    this.skipped = 0; // frames left out while the worker was drawing the ones before
    this.workMs = 0;
    this.lagMs = 0; // from each frame's sending to its drawing's end, summed: how late the canvas shows the game
    /** @type {number[]} */
    this.sentAt = [];
    this.figures = { fallbackNames: [] }; // what the worker last told of what it drew (see PaintStats.report)
    this.animated = true; // something moved in the worker's last frame, though the engine wrote nothing
    this.asked = new Map();
    this.asks = 0;
    // What the next frame hands over, in order: [what, ...] each (see paintworker.js), and what it transfers.
    this.queue = [];
    this.transfer = [];
    this.message = { t: 'frame', now: 0, queue: this.queue };
    /** @type {ArrayBuffer[]} */
    this.pool = [];
    this.told = 0; // pictures came when the worker was last told (see Pictures.came)
    // The pictures are read apart from the page, which then holds none of them (see picturereader.js).
    pictures.readApart(new PictureReader(() => pictures.onPage()));
    const off = canvas.transferControlToOffscreen();
    this.worker = new Worker(new URL('./paintworker.js', import.meta.url), { type: 'module' });
    this.worker.onmessage = (e) => this.receive(e.data);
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

  receive(m) {
    if (m[0] === 'drawn') {
      this.drawn(m);
    } else if (m.t === 'rasters') {
      this.rasters(m.asks);
    } else if (m.t === 'answer') {
      const done = this.asked.get(m.id);
      this.asked.delete(m.id);
      done?.(m.value);
    }
  }

  // What the worker told of a frame it drew (see Told).
  drawn(m) {
    this.flying--;
    this.busy = this.flying >= InFlight;
    this.painted++;
    this.workMs += m[1];
    this.lagMs += performance.now() - (this.sentAt.shift() ?? performance.now());
    this.animated = m[2];
    const f = this.figures;
    for (let i = 0; i < Figures.length; i++) {
      f[Figures[i]] = m[3 + i];
    }
    f.fallbackNames = m[Told - 1] ?? f.fallbackNames;
    for (let i = Told; i < m.length && this.pool.length < Pool; i++) {
      this.pool.push(m[i]);
    }
  }

  // The rasters the worker asks for (number, path, w, h, mirror each), made here from the pictures' files.
  // One of a picture on its way (read again for a later scene: see Pictures.keepOnly) is sent once it came.
  // Those of a picture read apart are made there, and sent together once all have come.
  rasters(asks) {
    const list = [];
    const transfer = [];
    /** @type {Promise<void>[]} */
    const apart = [];
    for (let i = 0; i + 4 < asks.length; i += 5) {
      const pic = this.pictures.byPath.get(asks[i + 1]);
      if (pic && pic.state === PictureState.Loading) {
        const ask = asks.slice(i, i + 5);
        pic.waiting.push(() => this.rasters(ask));
        continue;
      }
      let bitmap = null;
      if (pic && pic.state === PictureState.Ready && pic.reader !== null) {
        const at = list.length + 1;
        apart.push(
          pic.reader.raster(pic.id, asks[i + 2], asks[i + 3], asks[i + 4]).then((made) => {
            list[at] = made?.bitmap ?? null;
            if (made) {
              transfer.push(made.bitmap);
              // Counted as the page's own rasters are (see Raster).
              const stats = this.pictures.stats;
              stats.rasters++;
              stats.rasterMs += made.ms;
            }
          }),
        );
      } else if (pic && pic.state === PictureState.Ready) {
        const plain = made(pic, asks[i + 2], asks[i + 3], asks[i + 4]).plain;
        bitmap = plain instanceof OffscreenCanvas ? plain.transferToImageBitmap() : null;
      }
      list.push(asks[i], bitmap);
      if (bitmap) {
        transfer.push(bitmap);
      }
    }
    if (apart.length === 0) {
      this.worker.postMessage({ t: 'sent', list }, transfer);
    } else {
      Promise.all(apart).then(() => this.worker.postMessage({ t: 'sent', list }, transfer));
    }
  }

  // A frame's words (the first n of w), copied into a buffer the worker gives back.
  words(w, n) {
    const bytes = n * 4;
    let i = this.pool.length - 1;
    while (i >= 0 && this.pool[i].byteLength < bytes) {
      i--;
    }
    // Sized to the power of two that holds it: a test's run of many frames between two drawings hands over
    // as many buffers, most of a few changed items.
    let buffer;
    if (i >= 0) {
      buffer = this.pool[i];
      this.pool[i] = this.pool[this.pool.length - 1];
      this.pool.pop();
    } else {
      buffer = new ArrayBuffer(2 ** Math.ceil(Math.log2(Math.max(1024, bytes))));
    }
    new Int32Array(buffer, 0, n).set(w.subarray(0, n));
    this.queue.push('words', buffer);
    this.transfer.push(buffer);
  }

  // What else the worker is told, in order with the frames' words.
  tell(...entry) {
    this.queue.push(...entry);
  }

  // Sends what came since the last frame and has it drawn at now, the pictures that came since told first;
  // nothing when nothing came and what the worker drew last stands still (false).
  send(now) {
    if (this.pictures.came() !== this.told) {
      const told = this.told;
      this.told = this.pictures.came();
      for (const [path, pic] of this.pictures.byPath) {
        if (pic.came > told && pic.state !== PictureState.Loading) {
          this.queue.push('picture', path, pic.state === PictureState.Ready);
        }
      }
    }
    if (this.queue.length === 0 && !this.animated) {
      return false;
    }
    this.message.now = now;
    this.flying++;
    this.worker.postMessage(this.message, this.transfer);
    this.sentAt.push(performance.now());
    this.queue.length = 0;
    this.transfer.length = 0;
    this.busy = this.flying >= InFlight;
    return true;
  }

  // A question for the worker, answered once the frames sent before it are drawn with the rasters they asked for.
  ask(message) {
    const id = ++this.asks;
    return new Promise((done) => {
      this.asked.set(id, done);
      this.worker.postMessage({ ...message, id });
    });
  }
}

// The raster asked for: one rasterised ahead at a scene switch (see switching.js), taken out of the page's
// keeping since the worker keeps it from now on, or a new one.
function made(pic, w, h, mirror) {
  const key = exactKey(w, h, mirror);
  const at = pic.exacts.findIndex((r) => r.key === key && r.plain instanceof OffscreenCanvas);
  return at >= 0 ? pic.exacts.splice(at, 1)[0] : pic.make(w, h, mirror);
}
