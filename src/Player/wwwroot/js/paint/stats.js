// What the painter counts for people and tests measuring it: each frame's drawing time, the pixels the
// frames repainted, and the sprites drawn as their shape.

const Timed = 1024; // frames whose drawing time the page keeps

export class PaintStats {
  constructor() {
    this.drawMs = new Float64Array(Timed);
    this.drawn = 0;
    // Device pixels repainted; frames in which nothing changed or moved (no item, sparkle, burst or settling
    // picture), and what they repainted.
    this.repainted = 0;
    this.idle = 0;
    this.idlePixels = 0;
    this.fulls = 0; // frames drawn afresh
    // The sprites drawn as their shape (no picture, or one that failed to load) since the scene began.
    this.fallbackNames = new Set();
  }

  // A frame drawn in ms.
  timed(ms) {
    this.drawMs[this.drawn++ % Timed] = ms;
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

  // What the painter tells about what it drew: the sprites on the screen drawn as their shape, the pictures
  // drawn and their device pixels, what the frames repainted, and the tints it made.
  report(p) {
    const out = { fallbackNames: [...this.fallbackNames].sort() };
    const at = this.count(p, [], 0);
    for (let i = 0; i < Figures.length; i++) {
      out[Figures[i]] = at[i];
    }
    return out;
  }

  // The report's numbers, in the order of Figures, written into out from index at (the drawing worker sends
  // them after its frames in one flat message); returns out.
  count(p, out, at) {
    let fallbacks = 0;
    let drawn = 0;
    let area = 0;
    for (const it of p.list) {
      const d = p.drawn.of(it);
      fallbacks += d.fb ? 1 : 0;
      drawn += d.pa > 0 ? 1 : 0;
      area += d.pa;
    }
    out[at] = fallbacks;
    out[at + 1] = drawn;
    out[at + 2] = Math.round(area);
    out[at + 3] = this.repainted;
    out[at + 4] = this.idle;
    out[at + 5] = this.idlePixels;
    out[at + 6] = this.fulls;
    out[at + 7] = p.pictures.stats.tints;
    return out;
  }
}

// The report's numbers by name, in the order count writes them.
export const Figures = ['fallbacks', 'drawn', 'drawnPixels', 'repainted', 'idle', 'idlePixels', 'fulls', 'tints'];

// What the drawing worker tells the page of each frame it drew is one flat array (plain values cost the page's
// thread less to take than objects): "drawn", its ms, whether it moved, the figures in their order, the
// fallbacks' names when they changed since told (else null), and then the word buffers it came in, given
// back. Told: the values before the buffers.
export const Told = 3 + Figures.length + 1;
