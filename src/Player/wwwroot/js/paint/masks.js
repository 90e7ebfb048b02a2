// Masks are not drawn: they clip the sprites that show inside or outside them. Their outlines as clip paths,
// made anew only when a mask moved, changed or came or went.

import { Kind } from '../layout.js';

// Points of a shape's outline through an item's box, in canvas pixels.
function outline(shape, g, s, H) {
  const at = (u, v) => [s * (g[0] + u * g[2] + v * g[4]), s * (H - (g[1] + u * g[3] + v * g[5]))];
  if (shape === 'ellipse') {
    const pts = [];
    for (let i = 0; i < 32; i++) {
      const a = (i / 32) * Math.PI * 2;
      pts.push(at(0.5 + 0.5 * Math.cos(a), 0.5 + 0.5 * Math.sin(a)));
    }
    return pts;
  }
  if (shape === 'triangle') {
    return [at(0, 0), at(1, 0), at(0.5, 1)];
  }
  return [at(0, 0), at(1, 0), at(1, 1), at(0, 1)];
}

// { inside, outside }: one path of every mask's inside, and per mask the game's box with it cut out; null
// when there is no mask.
export function maskPaths(p, state) {
  let key = 0;
  let count = 0;
  for (const it of state.list) {
    if (it.kind === Kind.Mask) {
      const g = it.box;
      count++;
      key = (key * 31 + g[0] * 3 + g[1] * 5 + g[2] * 7 + g[3] * 11 + g[4] * 13 + g[5] * 17 + it.picture) % 1e9;
    }
  }
  if (count === 0) {
    return null;
  }
  key += p.s * 1e-3 + p.box.w;
  if (p.maskCache && p.maskCache.key === key && p.maskCache.count === count) {
    return p.maskCache.paths;
  }
  let inside = null;
  const outside = [];
  for (const it of state.list) {
    if (it.kind !== Kind.Mask) {
      continue;
    }
    inside ??= new Path2D();
    // The game's box with this mask cut out of it.
    const out = new Path2D();
    out.rect(0, 0, p.box.w, p.box.h);
    const shape = state.assets[it.picture]?.shape ?? 'rect';
    const pts = outline(shape, it.box, p.s, state.H);
    for (const path of [inside, out]) {
      path.moveTo(pts[0][0], pts[0][1]);
      for (let i = 1; i < pts.length; i++) {
        path.lineTo(pts[i][0], pts[i][1]);
      }
      path.closePath();
    }
    outside.push(out);
  }
  const paths = inside ? { inside, outside } : null;
  p.maskCache = { key, count, paths };
  return paths;
}
