// The backdrop: the items at the bottom of the list that have stayed as they are, drawn once over the
// background on a canvas of their own, so that a repaint copies them as one picture and draws only the items
// over them. `count` items are in it (0: none, and it is not used).

import { dirty } from './rects.js';
import { each, layers, Base } from './layers.js';

// Frames the items at the bottom of the list must stay as they are before they are drawn once into the
// backdrop, and how many more of them it must then hold than it does.
const Still = 30;
const MoreStill = 2;

// Per backdrop, the items it holds, by place, as it drew them.
const held = new WeakMap();

// Keeps the backdrop true and holding what stays: repaints it where what it holds changed; gives back the
// items that changed in the last frames (repainting where they were) and takes in those that have stayed
// for Still frames (drawing them over it), so that a frame draws the items that move over one copy.
export function keepBackdrop(p, state) {
  const back = p.backdrop;
  const list = state.list;
  let holds = held.get(back);
  if (holds === undefined) {
    holds = [];
    held.set(back, holds);
  }
  // An item that keeps changing, however small (a turning twinkle), leaves it with the items over it: the
  // backdrop repainted where it changes, and copied from, every frame costs more than drawing them.
  const b = p.box;
  let stay = 0;
  while (stay < list.length && p.frames - p.drawn.of(list[stay]).changed > Still) {
    stay++;
  }
  // Items that came, went or moved below its top leave the list's places there holding others than it does:
  // it gives back what it holds from the first such place on.
  let same = 0;
  while (same < back.count && holds[same] === list[same]) {
    same++;
  }
  if (same < back.count) {
    stay = Math.min(stay, same);
  }
  if (stay < back.count) {
    let changedHere = false;
    for (let i = stay; i < back.count; i++) {
      const d = p.drawn.of(holds[i]);
      changedHere ||= d.changed === p.frames;
      const r = d.dr;
      if (r) {
        dirty(p.backRects, r[0], r[1], r[2], r[3]);
      }
    }
    if (changedHere && same < back.count) {
      // One that changed this frame at another place was repainted where it was on the screen only.
      for (let k = 0; k < p.rects.length; k += 4) {
        dirty(p.backRects, p.rects[k], p.rects[k + 1], p.rects[k + 2], p.rects[k + 3]);
      }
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
  for (let i = 0; i < back.count; i++) {
    holds[i] = list[i];
  }
  holds.length = back.count;
}
