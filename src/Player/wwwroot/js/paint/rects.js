// The rectangles a frame repaints: device pixels, x0 y0 x1 y1 each, in a flat list that is reused.

// Rectangles a frame repaints separately; past that the two that grow least when joined are joined.
const MaxRects = 12;

// The rectangle r (x0, y0, x1, y1 at r[k..k+3]) grown to hold (x0, y0, x1, y1).
function grow(r, k, x0, y0, x1, y1) {
  r[k] = Math.min(r[k], x0);
  r[k + 1] = Math.min(r[k + 1], y0);
  r[k + 2] = Math.max(r[k + 2], x1);
  r[k + 3] = Math.max(r[k + 3], y1);
}

// Adds a rectangle to repaint to r, joined with one it overlaps; past MaxRects the two that grow least are
// joined.
export function dirty(r, x0, y0, x1, y1) {
  if (!(x1 > x0 && y1 > y0)) {
    return;
  }
  for (let k = 0; k < r.length; k += 4) {
    if (x0 <= r[k + 2] && x1 >= r[k] && y0 <= r[k + 3] && y1 >= r[k + 1]) {
      grow(r, k, x0, y0, x1, y1);
      return;
    }
  }
  r.push(x0, y0, x1, y1);
  if (r.length <= 4 * MaxRects) {
    return;
  }
  let best = Infinity;
  let a = 0;
  let c = 4;
  for (let i = 0; i < r.length; i += 4) {
    for (let j = i + 4; j < r.length; j += 4) {
      const w = Math.max(r[i + 2], r[j + 2]) - Math.min(r[i], r[j]);
      const h = Math.max(r[i + 3], r[j + 3]) - Math.min(r[i + 1], r[j + 1]);
      const more = w * h - (r[i + 2] - r[i]) * (r[i + 3] - r[i + 1]) - (r[j + 2] - r[j]) * (r[j + 3] - r[j + 1]);
      if (more < best) {
        best = more;
        a = i;
        c = j;
      }
    }
  }
  grow(r, a, r[c], r[c + 1], r[c + 2], r[c + 3]);
  r.splice(c, 4);
}
