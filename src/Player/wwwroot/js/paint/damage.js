// Where a frame repaints. What is on the canvas stands until something changes: a frame repaints only the
// rectangles where items changed, came or went (and playing particle systems, pictures settling on their
// raster, and bursts), and everything once when it cannot stand. Each item keeps the device-pixel rectangle
// its drawing stays inside (Drawn.dr).

import { Edge, boxBounds } from './kit.js';
import { dirty } from './rects.js';
import { settle } from './rasters.js';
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
    const row = p.kinds[it.kind];
    if (came >= 0 && row.picture && (assets[it.picture]?.pic?.came ?? 0) > came) {
      d.redraw = true; // drawn nothing while its picture was loading, or its placeholder
    }
    // Written since the painter last took the frame, or to be drawn anew for its own reasons.
    const fresh = it.written === serial || d.redraw;
    // A picture that settles this frame is drawn from its new raster: it is repainted too.
    const changed = full || fresh || d.settling || (clipsMoved && it.clip !== 0);
    const moving = changed || row.move !== null;
    p.animated ||= d.settling || row.move !== null;
    if (!again && (fresh || d.settling || full)) {
      settle(p, it, d, row);
    }
    if (!moving) {
      continue;
    }
    d.redraw = false;
    if (!again) {
      d.changed = p.frames;
    }
    // A mask clips the items under it in the backdrop too, wherever they are in the list.
    const under = i < count || row.clips;
    if (!changed && row.moved !== null && d.st !== null) {
      // Only the stars of a particle system moved: where each was and is.
      row.moved(p, d, under);
      row.move(p, it, d);
      row.moved(p, d, under);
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
    place(p, state, it, d, row);
    if (row.move !== null) {
      row.move(p, it, d);
    }
    dirty(p.rects, d.dr[0], d.dr[1], d.dr[2], d.dr[3]);
    if (under) {
      dirty(p.backRects, d.dr[0], d.dr[1], d.dr[2], d.dr[3]);
    }
  }
  p.animated = burstRects(p, state) || p.animated;
}

// The device-pixel rectangle an item's drawing stays inside, into d.dr: its box (a placeholder's outline
// round a picture's), or where its kind says it reaches, within its scroll view's viewport.
function place(p, state, it, d, row) {
  const s = p.s;
  const b = p.box;
  const e = p.bounds;
  if (row.bounds !== null) {
    row.bounds(p, it, d, e);
  } else {
    boxBounds(it.box, e);
    e[4] = Edge + (row.picture ? 4 * s : 0);
  }
  const x0 = e[0];
  const y0 = e[1];
  const x1 = e[2];
  const y1 = e[3];
  const edge = e[4];
  const r = d.dr;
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
