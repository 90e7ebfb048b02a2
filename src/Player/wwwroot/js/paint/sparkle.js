// Playing particle systems: twinkling stars turning round the item's place, moved every frame.

import { css, starPath, outside, middleBounds, across, Edge } from './kit.js';
import { dirty } from './rects.js';

const Twinkle = starPath(4, 0.32);
// Stars of a playing particle system.
const Stars = 10;

// Where the stars reach: as far as the screen scale makes them, round the middle of the box.
export function sparkBounds(p, it, d, e) {
  const r = across(it.box);
  middleBounds(it.box, r, r, e);
  e[4] = Edge + Math.max(2.5, 10 * p.s);
}

// Where the stars turn at this moment, into d.st (see drawn.js): each star's centre (device pixels of the game's box) and
// size.
export function stars(p, it, d) {
  const s = p.s;
  const g = it.box;
  const cx = s * (g[0] + (g[2] + g[4]) / 2);
  const cy = s * (p.H - (g[1] + (g[3] + g[5]) / 2));
  const r = (s * Math.hypot(g[2], g[3])) / 2;
  const t = p.now / 1000;
  const size = Math.max(2.5, 10 * s);
  const st = (d.st ??= new Float64Array(3 * Stars));
  for (let i = 0; i < Stars; i++) {
    const ang = t * 1.7 + (i * Math.PI * 2) / Stars;
    const d = r * (0.35 + 0.55 * Math.abs(Math.sin(t * 2.3 + i)));
    st[3 * i] = cx + Math.cos(ang) * d;
    st[3 * i + 1] = cy + Math.sin(ang) * d;
    st[3 * i + 2] = size * (0.6 + 0.4 * Math.abs(Math.sin(t * 4 + i * 1.3)));
  }
}

// The rectangle round the stars to repaint, and in the backdrop too when under: one rectangle, as a
// rectangle apiece (twenty as they turn) draws everything under them once each.
export function starRects(p, d, under) {
  const st = d.st;
  const b = p.box;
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
  dirty(p.rects, b.x + x0, b.y + y0, b.x + x1, b.y + y1);
  if (under) {
    dirty(p.backRects, b.x + x0, b.y + y0, b.x + x1, b.y + y1);
  }
}

export function sparkle(p, it, d) {
  const ctx = p.ctx;
  const st = d.st;
  const a = (it.color & 255) / 255;
  if (a <= 0.003) {
    return;
  }
  if (d.sparkColor !== it.color) {
    d.sparkColor = it.color;
    d.sparkFill = css([(it.color >>> 24) & 255, (it.color >>> 16) & 255, (it.color >>> 8) & 255, 1]);
  }
  ctx.save();
  ctx.fillStyle = d.sparkFill;
  ctx.globalAlpha = a * 0.9;
  const r = p.area;
  for (let i = 0; i < 3 * Stars; i += 3) {
    const k = st[i + 2];
    if (outside(r, st[i], st[i + 1], k + Edge)) {
      continue;
    }
    p.set(k, 0, 0, k, st[i], st[i + 1]);
    ctx.fill(Twinkle);
  }
  ctx.restore();
}
