// Where a frame repaints. What is on the canvas stands until something changes: a frame repaints only the
// rectangles where items changed, came or went (and playing particle systems, pictures settling on their
// raster, and bursts), and everything once when it cannot stand. Each item keeps the device-pixel rectangle
// its drawing stays inside (Drawn.dr).

import { Kind } from '../layout.js';
import { Edge } from './kit.js';
import { dirty } from './rects.js';
import { settle } from './rasters.js';
import { reach } from './text.js';
import { stars, starRects } from './sparkle.js';
import { burstRects } from './bursts.js';

// Where this frame repaints, into p.rects: where the items that went were, where changed items were and are
// now, where the bursts were and are; and, once everything is drawn afresh, every item's place. Into
// p.backRects, where the backdrop changes too: where an item in it, an item that went or a mask changed.
// came: the pictures that came after it (see Picture.came) show anew, or -1 when none did.
export function collect(p, state, full, again, clipsMoved, came) {
  const count = p.backdrop.count;
  const assets = state.assets;
  const serial = state.changed.serial;
  const gone = state.changed.gone;
  for (let i = 0; i < gone.length; i++) {
    const d = p.drawn.of(gone[i]);
    if (d.dr) {
      dirty(p.rects, d.dr[0], d.dr[1], d.dr[2], d.dr[3]);
      if (count > 0) {
        dirty(p.backRects, d.dr[0], d.dr[1], d.dr[2], d.dr[3]);
      }
    }
  }
  const list = state.list;
  for (let i = 0; i < list.length; i++) {
    const it = list[i];
    const d = p.drawn.of(it);
    if (came >= 0 && (it.kind === Kind.Sprite || it.kind === Kind.Image) && (assets[it.picture]?.pic?.came ?? 0) > came) {
      d.redraw = true; // drawn nothing while its picture was loading, or its placeholder
    }
    // Written since the painter last took the frame, or to be drawn anew for its own reasons.
    const fresh = it.written === serial || d.redraw;
    // A picture that settles this frame is drawn from its new raster: it is repainted too.
    const changed = full || fresh || d.settling || (clipsMoved && it.clip !== 0);
    const moving = changed || it.kind === Kind.Particles;
    p.animated ||= d.settling || it.kind === Kind.Particles;
    if (!again && (fresh || d.settling || full)) {
      settle(p, it, d);
    }
    if (!moving) {
      continue;
    }
    d.redraw = false;
    if (!again) {
      d.changed = p.frames;
    }
    // A mask clips the items under it in the backdrop too, wherever they are in the list.
    const under = i < count || it.kind === Kind.Mask;
    if (!changed && d.st) {
      // Only the stars of a particle system moved: where each was and is.
      starRects(p, d, under);
      stars(p, it, d);
      starRects(p, d, under);
      continue;
    }
    if (d.dr) {
      dirty(p.rects, d.dr[0], d.dr[1], d.dr[2], d.dr[3]);
      if (under) {
        dirty(p.backRects, d.dr[0], d.dr[1], d.dr[2], d.dr[3]);
      }
    } else {
      d.dr = [0, 0, 0, 0];
    }
    place(p, state, it, d.dr);
    if (it.kind === Kind.Particles) {
      stars(p, it, d);
    }
    dirty(p.rects, d.dr[0], d.dr[1], d.dr[2], d.dr[3]);
    if (under) {
      dirty(p.backRects, d.dr[0], d.dr[1], d.dr[2], d.dr[3]);
    }
  }
  p.animated = burstRects(p, state) || p.animated;
}

// The device-pixel rectangle an item's drawing stays inside, into r: its box, the text's lines or the
// sparkles round it, within its scroll view's viewport.
function place(p, state, it, r) {
  const g = it.box;
  const s = p.s;
  const b = p.box;
  let x0 = g[0] + Math.min(0, g[2]) + Math.min(0, g[4]);
  let x1 = g[0] + Math.max(0, g[2]) + Math.max(0, g[4]);
  let y0 = g[1] + Math.min(0, g[3]) + Math.min(0, g[5]);
  let y1 = g[1] + Math.max(0, g[3]) + Math.max(0, g[5]);
  let edge = Edge + (it.kind === Kind.Sprite || it.kind === Kind.Image ? 4 * s : 0); // a placeholder's outline
  if (it.kind === Kind.Text || it.kind === Kind.Particles) {
    // Text may run past its box, and sparkles are as large as the screen scale makes them: a circle round
    // the middle that holds either; upright text, the box of its lines (a growing "Well done!" repaints a
    // fifth of the square round it).
    const cx = g[0] + (g[2] + g[4]) / 2;
    const cy = g[1] + (g[3] + g[5]) / 2;
    let rx = Math.hypot(g[2], g[3]) / 2 + Math.hypot(g[4], g[5]) / 2;
    let ry = rx;
    if (it.kind === Kind.Text) {
      reach(p, it, p.drawn.of(it));
      if (g[3] === 0 && g[4] === 0) {
        rx = Math.max(Math.abs(g[2]) / 2, p.reach[0]);
        ry = Math.max(Math.abs(g[5]) / 2, p.reach[1]);
      } else {
        rx = Math.max(rx, Math.hypot(p.reach[0], p.reach[1]));
        ry = rx;
      }
    } else {
      edge += Math.max(2.5, 10 * s);
    }
    x0 = cx - rx;
    x1 = cx + rx;
    y0 = cy - ry;
    y1 = cy + ry;
  }
  r[0] = b.x + s * x0 - edge;
  r[1] = b.y + s * (p.H - y1) - edge;
  r[2] = b.x + s * x1 + edge;
  r[3] = b.y + s * (p.H - y0) + edge;
  if (it.clip !== 0 && 4 * it.clip <= state.clips.length) {
    const c = state.clips;
    const i = 4 * (it.clip - 1);
    r[0] = Math.max(r[0], b.x + Math.round(s * c[i]) - 1);
    r[2] = Math.min(r[2], b.x + Math.round(s * c[i + 2]) + 1);
    r[1] = Math.max(r[1], b.y + Math.round(s * (p.H - c[i + 3])) - 1);
    r[3] = Math.min(r[3], b.y + Math.round(s * (p.H - c[i + 1])) + 1);
    if (r[2] < r[0] || r[3] < r[1]) {
      r[2] = r[0];
      r[3] = r[1];
    }
  }
}
