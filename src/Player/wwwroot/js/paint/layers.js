// Drawing the items in order within rectangles of the canvas: each rectangle clipped, over the backdrop's
// copy or the background, the masks' and scroll views' clips shared by the items that follow one another
// under them, each item by its kind's painter (see kinds.js); on the screen the bursts over them.

import { Mask } from '../layout.js';
import { unpack, css } from './kit.js';
import { maskPaths } from './masks.js';
import { bursts } from './bursts.js';

// What a repaint draws its items over: the backdrop's copy, the background, or what is there.
export const Base = { Backdrop: 0, Background: 1, None: 2 };

// Repaints each rectangle of r on ctx (see repaint), in whole device pixels within the game's box; returns
// their area.
export function each(p, state, r, ctx, count, to) {
  const b = p.box;
  let area = 0;
  for (let k = 0; k < r.length; k += 4) {
    const x0 = Math.max(b.x, Math.floor(r[k]));
    const y0 = Math.max(b.y, Math.floor(r[k + 1]));
    const x1 = Math.min(b.x + b.w, Math.ceil(r[k + 2]));
    const y1 = Math.min(b.y + b.h, Math.ceil(r[k + 3]));
    if (x1 > x0 && y1 > y0) {
      repaint(p, state, ctx, x0, y0, x1, y1, count, to);
      area += (x1 - x0) * (y1 - y0);
    }
  }
  return area;
}

// The game's box within the whole device pixels x0..x1, y0..y1 of the canvas drawn afresh on ctx (the
// screen's or the backdrop's): the backdrop's copy and the items over it, or, with nothing in it (count
// 0; -1 for the backdrop itself), its background and every item; then the bursts on the screen. Whole
// pixels, so that what is drawn in it is just what drawing the whole box would put there.
export function repaint(p, state, ctx, x0, y0, x1, y1, count, to) {
  layers(p, state, ctx, x0, y0, x1, y1, Math.max(0, count), to, count > 0 ? Base.Backdrop : Base.Background);
}

// The items from..to that reach into x0..x1, y0..y1 drawn in order on ctx over base (see Base), clipped
// to it; and on the screen the bursts over them.
export function layers(p, state, ctx, x0, y0, x1, y1, from, to, base) {
  p.ctx = ctx;
  // The rectangle in the game box's pixels: stars and bursts wholly outside it are not drawn.
  const r = p.area;
  r[0] = x0 - p.box.x;
  r[1] = y0 - p.box.y;
  r[2] = x1 - p.box.x;
  r[3] = y1 - p.box.y;
  ctx.save();
  p.device();
  ctx.globalAlpha = 1;
  ctx.beginPath();
  ctx.rect(x0, y0, x1 - x0, y1 - y0);
  ctx.clip();
  if (base === Base.Backdrop) {
    const b = p.box;
    ctx.drawImage(p.backdrop.canvas, x0 - b.x, y0 - b.y, x1 - x0, y1 - y0, x0, y0, x1 - x0, y1 - y0);
  } else if (base === Base.Background) {
    if ((state.bg & 255) !== 255) {
      ctx.fillStyle = '#111';
      ctx.fillRect(x0, y0, x1 - x0, y1 - y0);
    }
    ctx.fillStyle = css(unpack(state.bg));
    ctx.fillRect(x0, y0, x1 - x0, y1 - y0);
  }
  const masks = maskPaths(p, state);
  // Sprites that follow one another under the same mask share one clip: clipping is dear where the
  // canvas has many pixels, and a make-up face has dozens of masked layers in a row. So do the items of a
  // scroll view's content, in its viewport's rectangle (rect: 0, or 1 + its place in state.clips).
  let clip = 0;
  let rect = 0;
  const list = state.list;
  for (let i = from; i < to; i++) {
    const it = list[i];
    const d = p.drawn.of(it);
    const at = d.dr;
    if (at === null || at[0] >= x1 || at[2] <= x0 || at[1] >= y1 || at[3] <= y0) {
      continue;
    }
    d.fb = false;
    d.pa = 0;
    const row = p.kinds[it.kind];
    let mode = Mask.None;
    if (row.masked) {
      if ((it.color & 255) === 0) {
        continue; // see-through: nothing to draw, no clip to change
      }
      if (it.mask === Mask.VisibleInsideMask) {
        if (!masks) {
          continue; // shows only inside masks, and there is none
        }
        mode = Mask.VisibleInsideMask;
      } else if (it.mask === Mask.VisibleOutsideMask && masks) {
        mode = Mask.VisibleOutsideMask;
      }
    } else if (row.draw === null) {
      continue; // not drawn (masks clip instead)
    }
    if (mode !== clip || it.clip !== rect) {
      if (clip !== 0 || rect !== 0) {
        ctx.restore();
      }
      if (mode !== Mask.None || it.clip !== 0) {
        ctx.save();
        p.set(1, 0, 0, 1, 0, 0);
        if (it.clip !== 0) {
          clipRect(p, state.clips, it.clip - 1, state.H);
        }
        if (mode === Mask.VisibleInsideMask) {
          ctx.clip(masks.inside, 'nonzero');
        } else if (mode !== Mask.None) {
          // Outside every mask is outside each one: one clip per mask, which the canvas intersects. A
          // single even-odd path would show the picture again where two masks overlap.
          for (const outside of masks.outside) {
            ctx.clip(outside, 'evenodd');
          }
        }
      }
      clip = mode;
      rect = it.clip;
    }
    row.draw(p, it, d, state);
  }
  if (clip !== 0 || rect !== 0) {
    ctx.restore();
  }
  if (ctx === p.screen) {
    bursts(p, state, p.now);
  }
  ctx.restore();
  p.ctx = p.screen;
}

// Clips to rectangle i of the clip table (screen pixels, origin bottom-left), at whole canvas pixels: the
// canvas clips a pixel-aligned rectangle cheaply, and the panels' edges stay sharp.
function clipRect(p, clips, i, H) {
  const s = p.s;
  const x0 = Math.round(s * clips[4 * i]);
  const x1 = Math.round(s * clips[4 * i + 2]);
  const y0 = Math.round(s * (H - clips[4 * i + 3]));
  const y1 = Math.round(s * (H - clips[4 * i + 1]));
  p.ctx.beginPath();
  p.ctx.rect(x0, y0, Math.max(0, x1 - x0), Math.max(0, y1 - y0));
  p.ctx.clip();
}
