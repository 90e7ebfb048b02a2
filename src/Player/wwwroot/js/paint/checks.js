// The painter's test hooks, loaded only when a test or a measurement asks (see main.js): a person's page
// never runs them. Pixels are read from the page's canvas, or asked of the worker that draws it.
// p: the painter's host (see host.js).

import { compare, pick, Outside } from './pixels.js';

// The drawn colour [r, g, b, a] at a device pixel of the page's canvas (a promise: a worker may hold it).
export function pixel(p, x, y) {
  const b = p.box;
  if (b && x >= b.x && x < b.x + b.w && y >= b.y && y < b.y + b.h) {
    if (p.remote) {
      p.catchUp();
      return p.remote.ask({ t: 'pixel', x: x - b.x, y: y - b.y });
    }
    return Promise.resolve(Array.from(p.painter.screen.getImageData(x - b.x, y - b.y, 1, 1).data));
  }
  return Promise.resolve([...Outside]);
}

// The drawn colours at device pixels of the page's canvas (x, y each) in one read: [r, g, b, a] each, in a
// row (a promise: a worker may hold them).
export function pixels(p, points) {
  const b = p.box;
  if (!b) {
    return Promise.resolve(pick(null, 0, 0, points));
  }
  const local = points.map((v, i) => v - (i % 2 === 0 ? b.x : b.y));
  if (p.remote) {
    p.catchUp();
    return p.remote.ask({ t: 'pixels', points: local });
  }
  return Promise.resolve(pick(p.painter.screen.getImageData(0, 0, b.w, b.h).data, b.w, b.h, local));
}

// The canvas as this frame left it against the whole picture drawn afresh at the same moment. Where a
// clip's edge crosses a pixel the canvas may shade that pixel a little otherwise, so a pixel counts as
// differing only when no pixel next to it drawn afresh has its colour (within `tolerance` a channel).
// Returns [pixels that differ, pixels off at edges, the largest difference, and the device pixels x0, y0,
// x1, y1 round those that differ].
export function check(p, state, tolerance) {
  const b = p.box;
  if (p.remote) {
    p.catchUp();
    return p.remote.ask({ t: 'check', tolerance, bx: b.x, by: b.y });
  }
  const painter = p.painter;
  const screen = painter.screen;
  const was = screen.getImageData(0, 0, b.w, b.h).data;
  painter.full = true;
  painter.paint(state, painter.now, true);
  const fresh = screen.getImageData(0, 0, b.w, b.h).data;
  return Promise.resolve(compare(was, fresh, b.w, b.h, b.x, b.y, tolerance));
}
