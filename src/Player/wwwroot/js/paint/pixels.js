// Reading the game's canvas for tests: the colours at points, and a canvas against the same moment drawn
// afresh. Used on the page's thread and in the drawing worker alike.

// The page's own colour round the game's box.
export const Outside = [17, 17, 17, 255];

// The colours of a w × h canvas's pixels (data, as getImageData gives them) at points (x, y each), [r, g, b, a]
// each in a row; a point outside it has the page's colour.
export function pick(data, w, h, points) {
  const out = [];
  for (let i = 0; i + 1 < points.length; i += 2) {
    const x = points[i];
    const y = points[i + 1];
    if (data && x >= 0 && x < w && y >= 0 && y < h) {
      const k = (y * w + x) * 4;
      out.push(data[k], data[k + 1], data[k + 2], data[k + 3]);
    } else {
      out.push(...Outside);
    }
  }
  return out;
}

// The canvas as drawn (was) against the same moment drawn afresh (fresh), w × h pixels at (bx, by) of the
// page's canvas: see checks.js.
export function compare(was, fresh, w, h, bx, by, tolerance) {
  const out = [0, 0, 0, Infinity, Infinity, -Infinity, -Infinity];
  const near = (a, i, b, j) => Math.abs(a[i] - b[j]) <= tolerance && Math.abs(a[i + 1] - b[j + 1]) <= tolerance && Math.abs(a[i + 2] - b[j + 2]) <= tolerance && Math.abs(a[i + 3] - b[j + 3]) <= tolerance;
  for (let i = 0; i < was.length; i += 4) {
    const d = Math.max(Math.abs(was[i] - fresh[i]), Math.abs(was[i + 1] - fresh[i + 1]), Math.abs(was[i + 2] - fresh[i + 2]), Math.abs(was[i + 3] - fresh[i + 3]));
    out[2] = Math.max(out[2], d);
    if (d <= tolerance) {
      continue;
    }
    const x = (i / 4) % w;
    const y = Math.floor(i / 4 / w);
    let edge = false;
    for (let dy = -1; dy <= 1 && !edge; dy++) {
      for (let dx = -1; dx <= 1 && !edge; dx++) {
        const nx = x + dx;
        const ny = y + dy;
        edge = nx >= 0 && ny >= 0 && nx < w && ny < h && near(was, i, fresh, 4 * (ny * w + nx));
      }
    }
    if (edge) {
      out[1]++;
      continue;
    }
    out[0]++;
    out[3] = Math.min(out[3], bx + x);
    out[4] = Math.min(out[4], by + y);
    out[5] = Math.max(out[5], bx + x + 1);
    out[6] = Math.max(out[6], by + y + 1);
  }
  return out;
}
