// The backdrop: the items at the bottom of the list that have stayed as they are, drawn once over the
// background on a canvas of their own, so that a repaint copies them as one picture and draws only the items
// over them. `count` items are in it (0: none, and it is not used).

import { dirty } from './rects.js';
import { each, layers, Base } from './layers.js';

// Frames the items at the bottom of the list must stay as they are before they are drawn once into the
// backdrop, and how many more of them it must then hold than it does.
const Still = 30;
const MoreStill = 2;

// Keeps the backdrop true and holding what stays: repaints it where what it holds changed; gives back the
// items that changed in the last frames (repainting where they were) and takes in those that have stayed
// for Still frames (drawing them over it), so that a frame draws the items that move over one copy.
export function keepBackdrop(p, state) {
  const back = p.backdrop;
  const list = state.list;
  // An item that keeps changing, however small (a turning twinkle), leaves it with the items over it: the
  // backdrop repainted where it changes, and copied from, every frame costs more than drawing them.
  const b = p.box;
  let stay = 0;
  while (stay < list.length && p.frames - p.drawn.of(list[stay]).changed > Still) {
    stay++;
  }
  if (stay < back.count) {
    for (let i = stay; i < back.count; i++) {
      const r = p.drawn.of(list[i]).dr;
      dirty(p.backRects, r[0], r[1], r[2], r[3]);
    }
    back.count = stay;
  }
  if (back.count > 0) {
    each(p, state, p.backRects, back.ctx, -1, back.count);
  }
  if (stay >= back.count + MoreStill) {
    layers(p, state, back.ctx, b.x, b.y, b.x + b.w, b.y + b.h, back.count, stay, back.count > 0 ? Base.None : Base.Background);
    back.count = stay;
  }
}
