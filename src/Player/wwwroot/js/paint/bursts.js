// Short-lived bursts where a particle system began emitting: stars, hearts or bubbles by their colour, drawn
// over everything on the screen (never into the backdrop).

import { unpack, css, starPath, outside, Edge } from './kit.js';
import { dirty } from './rects.js';

const BurstMs = 700;
const Ink = '#4a3046'; // the pictures' outline colour
// Unit shapes, made once: a five-pointed star, a heart and a bubble with its glint (radius 1).
const Star = starPath(5, 0.48);
const Heart = new Path2D('M0 0.9 C-0.6 0.45 -1 0.1 -1 -0.3 C-1 -0.75 -0.6 -0.95 -0.3 -0.95 C-0.12 -0.95 0 -0.8 0 -0.6 C0 -0.8 0.12 -0.95 0.3 -0.95 C0.6 -0.95 1 -0.75 1 -0.3 C1 0.1 0.6 0.45 0 0.9 Z');
const Bubble = new Path2D('M1 0 A1 1 0 1 1 -1 0 A1 1 0 1 1 1 0 Z');
const Glint = new Path2D('M-0.15 -0.4 A0.25 0.25 0 1 1 -0.65 -0.4 A0.25 0.25 0 1 1 -0.15 -0.4 Z');

// Reds and pinks burst into hearts, blues into bubbles, everything else into stars.
function burstShape(r, g, b) {
  if (r > 200 && g < 170 && b > 90) {
    return Heart;
  }
  if (b > 200 && r < 170) {
    return Bubble;
  }
  return Star;
}

// The farthest a burst's shapes reach from its centre, in device pixels, p of the way through it.
function burstReach(s, p) {
  return Math.abs(s * (20 + 160 * p)) + Math.max(3, s * (16 * (1 - p) + 6)) * 1.3 * 1.2 + Edge;
}

// Where the bursts were drawn last and where they are now, into the frame's rectangles; whether any plays.
export function burstRects(p, state) {
  const old = p.burstRects;
  const animated = old.length > 0 || state.bursts.length > 0;
  for (let k = 0; k < old.length; k += 4) {
    dirty(p.rects, old[k], old[k + 1], old[k + 2], old[k + 3]);
  }
  old.length = 0;
  const list = state.bursts;
  const s = p.s;
  const b = p.box;
  for (let i = 0; i < list.length; i++) {
    const t = (p.now - list[i].t0) / BurstMs;
    if (t >= 1) {
      continue;
    }
    const reach = burstReach(s, t);
    const cx = b.x + s * list[i].x;
    const cy = b.y + s * (state.H - list[i].y);
    old.push(cx - reach, cy - reach, cx + reach, cy + reach);
    dirty(p.rects, cx - reach, cy - reach, cx + reach, cy + reach);
  }
  return animated;
}

// The bursts still playing at now, drawn within p.area; those over are dropped from the list.
export function bursts(p, state, now) {
  const ctx = p.ctx;
  const s = p.s;
  const list = state.bursts;
  let kept = 0;
  for (let i = 0; i < list.length; i++) {
    if (now - list[i].t0 < BurstMs) {
      list[kept++] = list[i];
    }
  }
  list.length = kept;
  const r = p.area;
  ctx.save();
  ctx.lineJoin = 'round';
  ctx.strokeStyle = Ink;
  for (const b of list) {
    if (b.fill === undefined) {
      const [r, g, bl] = unpack(b.c);
      b.fill = css([r, g, bl, 1]);
      b.path = burstShape(r, g, bl);
      b.alpha = (b.c & 255) / 255;
    }
    const t = (now - b.t0) / BurstMs;
    const cx = s * b.x;
    const cy = s * (state.H - b.y);
    if (outside(r, cx, cy, burstReach(s, t))) {
      continue;
    }
    ctx.fillStyle = b.fill;
    ctx.globalAlpha = b.alpha * (1 - t * t);
    for (let i = 0; i < 16; i++) {
      const ang = (i * Math.PI * 2) / 16 + (b.x % 7);
      const d = s * (20 + 160 * t) * (0.7 + 0.3 * ((i * 37) % 5) / 4);
      const k = Math.max(3, s * (16 * (1 - t) + 6)) * (i % 3 === 0 ? 1.3 : 1);
      const x = cx + Math.cos(ang) * d;
      const y = cy + Math.sin(ang) * d;
      if (outside(r, x, y, k * 1.2 + Edge)) {
        continue; // the shapes reach 1 from their centre, their outline a little more
      }
      const turn = ang + t * 3;
      const c = Math.cos(turn) * k;
      const sn = Math.sin(turn) * k;
      p.set(c, sn, -sn, c, x, y);
      ctx.lineWidth = 0.16;
      ctx.fill(b.path);
      ctx.stroke(b.path);
      if (b.path === Bubble) {
        ctx.fillStyle = '#ffffff';
        ctx.fill(Glint);
        ctx.fillStyle = b.fill;
      }
    }
  }
  ctx.restore();
}
