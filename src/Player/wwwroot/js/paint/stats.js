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
    let fallbacks = 0;
    let drawn = 0;
    let area = 0;
    for (const it of p.list) {
      const d = p.drawn.of(it);
      fallbacks += d.fb ? 1 : 0;
      drawn += d.pa > 0 ? 1 : 0;
      area += d.pa;
    }
    return { fallbacks, fallbackNames: [...this.fallbackNames].sort(), drawn, drawnPixels: Math.round(area), repainted: this.repainted, idle: this.idle, idlePixels: this.idlePixels, fulls: this.fulls, tints: p.pictures.stats.tints };
  }
}
