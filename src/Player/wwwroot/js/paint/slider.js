// Sliders: a progress bar's rounded track inside the item's box (the bar's own picture frames it) and the
// fill growing from its left end.

import { unpack, css, roundBox, unit } from './kit.js';

export function slider(p, it) {
  const ctx = p.ctx;
  const g = it.box;
  const w = Math.hypot(g[2], g[3]);
  const h = Math.hypot(g[4], g[5]);
  if (w < 0.5 || h < 0.5) {
    return;
  }
  ctx.save();
  unit(p, g);
  const inset = Math.min(0.18 * h, w / 4);
  const u0 = inset / w;
  const v0 = inset / h;
  const r = h / 2 - inset;
  ctx.beginPath();
  roundBox(ctx, u0, v0, 1 - u0, 1 - v0, r, w, h);
  ctx.fillStyle = css(unpack(it.color));
  ctx.fill();
  if (it.fill > 0) {
    // At least as long as it is thick, so that a little progress still shows as a round blob.
    const end = Math.min(1 - u0, Math.max(u0 + (2 * r) / w, u0 + Math.min(1, it.fill) * (1 - 2 * u0)));
    ctx.beginPath();
    roundBox(ctx, u0, v0, end, 1 - v0, r, w, h);
    ctx.fillStyle = css(unpack(it.fillColor));
    ctx.fill();
    ctx.beginPath();
    roundBox(ctx, u0 + r / (2 * w), 0.55, end - r / (2 * w), 0.72, r / 3, w, h);
    ctx.fillStyle = 'rgba(255,255,255,0.35)';
    ctx.fill();
  }
  ctx.restore();
}
