// What the painter's modules share: colours, the unit square's transforms, and the margins a drawing may
// reach past its box.


// Device pixels an item's drawing may reach past its box: antialiased edges, a picture copied at whole
// pixels, a placeholder's outline.
export const Edge = 2;

// 0xRRGGBBAA → [r, g, b, a] with r, g, b in 0..255 and a in 0..1.
export function unpack(c) {
  return [(c >>> 24) & 255, (c >>> 16) & 255, (c >>> 8) & 255, (c & 255) / 255];
}

/** @param {ArrayLike<number>} rgba r, g, b, a */
export function css(rgba) {
  const [r, g, b, a] = /** @type {number[]} */ (rgba);
  return `rgba(${r | 0},${g | 0},${b | 0},${a.toFixed(3)})`;
}

// A star of `points` points (radius 1, its inner corners at `inner`), made once as a unit shape.
export function starPath(points, inner) {
  const p = new Path2D();
  for (let i = 0; i < points * 2; i++) {
    const a = -Math.PI / 2 + (i * Math.PI) / points;
    const r = i % 2 === 0 ? 1 : inner;
    if (i === 0) {
      p.moveTo(r * Math.cos(a), r * Math.sin(a));
    } else {
      p.lineTo(r * Math.cos(a), r * Math.sin(a));
    }
  }
  p.closePath();
  return p;
}

// Whether a shape reaching `reach` round (x, y) lies wholly outside the rectangle r (x0, y0, x1, y1).
export function outside(r, x, y, reach) {
  return x + reach < r[0] || x - reach > r[2] || y + reach < r[1] || y - reach > r[3];
}

// A rounded box from (u0, v0) to (u1, v1) of the unit square, corners of radius r in pixels.
export function roundBox(ctx, u0, v0, u1, v1, r, w, h) {
  const ru = Math.min((u1 - u0) / 2, r / Math.max(w, 1));
  const rv = Math.min((v1 - v0) / 2, r / Math.max(h, 1));
  ctx.moveTo(u0 + ru, v0);
  ctx.lineTo(u1 - ru, v0);
  ctx.quadraticCurveTo(u1, v0, u1, v0 + rv);
  ctx.lineTo(u1, v1 - rv);
  ctx.quadraticCurveTo(u1, v1, u1 - ru, v1);
  ctx.lineTo(u0 + ru, v1);
  ctx.quadraticCurveTo(u0, v1, u0, v1 - rv);
  ctx.lineTo(u0, v0 + rv);
  ctx.quadraticCurveTo(u0, v0, u0 + ru, v0);
  ctx.closePath();
}

// Sets the painter's transform that maps the unit square onto the box g.
export function unit(p, g) {
  const s = p.s;
  p.set(s * g[2], -s * g[3], s * g[4], -s * g[5], s * g[0], s * (p.H - g[1]));
}

// An upright frame at the centre of the box g, x along the box's x axis and y down against its y axis.
export function upright(p, g) {
  const s = p.s;
  const w = Math.hypot(g[2], g[3]) || 1;
  const h = Math.hypot(g[4], g[5]) || 1;
  let ux = g[2] / w;
  let uy = g[3] / w;
  const vx = g[4] / h;
  const vy = g[5] / h;
  if (ux * vy - uy * vx < 0) {
    ux = -ux; // a mirrored box keeps its writing readable
    uy = -uy;
  }
  const cx = g[0] + (g[2] + g[4]) / 2;
  const cy = g[1] + (g[3] + g[5]) / 2;
  p.set(s * ux, -s * uy, -s * vx, s * vy, s * cx, s * (p.H - cy));
}

// Where a drawing reaches (see damage.js): e = [x0, y0, x1, y1] in screen pixels and e[4], the device pixels
// past them it may still shade. These put the box g's corners in e[0..3]; round the box's middle, rx and ry
// either way; and the radius of a circle round the middle that holds the box.
export function boxBounds(g, e) {
  e[0] = g[0] + Math.min(0, g[2]) + Math.min(0, g[4]);
  e[2] = g[0] + Math.max(0, g[2]) + Math.max(0, g[4]);
  e[1] = g[1] + Math.min(0, g[3]) + Math.min(0, g[5]);
  e[3] = g[1] + Math.max(0, g[3]) + Math.max(0, g[5]);
}

export function middleBounds(g, rx, ry, e) {
  const cx = g[0] + (g[2] + g[4]) / 2;
  const cy = g[1] + (g[3] + g[5]) / 2;
  e[0] = cx - rx;
  e[2] = cx + rx;
  e[1] = cy - ry;
  e[3] = cy + ry;
}

export function across(g) {
  return Math.hypot(g[2], g[3]) / 2 + Math.hypot(g[4], g[5]) / 2;
}
