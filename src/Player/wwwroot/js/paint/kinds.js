// The drawn kinds on the page's side, one row each: the render kind as the frame layout names it (Layout.Kind)
// and its painter. A row holds:
//   draw(p, it, d, state)  draws the item on p.ctx (null: not drawn; a mask clips the sprites instead)
//   bounds(p, it, d, e)    where its drawing reaches, into e (see damage.js); without it, its box
//   picture                drawn from a picture: settles on a raster of its size and is redrawn when it comes
//   filled                 drawn only as far as its fill (no exact raster made ahead while partly filled)
//   masked                 shows inside or outside the masks as its mask interaction says
//   clips                  clips other items (a change repaints the backdrop under it too)
//   move(p, it, d)         moves every frame though the engine wrote nothing (a particle system's stars),
//   moved(p, d, under)     and where such a move repaints
// Adding a kind: see docs/drawn-kinds.md.

import { Kind } from '../layout.js';
import { sprite, image } from './picture.js';
import { slider } from './slider.js';
import { text, textBounds } from './text.js';
import { sparkle, sparkBounds, stars, starRects } from './sparkle.js';

export const Rows = {
  Sprite: { draw: sprite, picture: true, masked: true },
  Image: { draw: image, picture: true, filled: true },
  Slider: { draw: slider },
  Text: { draw: text, bounds: textBounds },
  Particles: { draw: sparkle, bounds: sparkBounds, move: stars, moved: starRects },
  Mask: { draw: null, clips: true },
};

/**
 * @typedef {{ draw: Function | null, bounds: Function | null, picture: boolean, filled: boolean, masked: boolean,
 *   clips: boolean, move: Function | null, moved: Function | null }} KindRow
 */

/**
 * The rows by kind number, once the frame layout is known, each with every field (what a row leaves out is
 * off), so that the frame's code reads rows of one shape; a kind the engine draws without a row here is an
 * error naming it.
 * @returns {KindRow[]}
 */
export function kindsByNumber() {
  const out = [];
  for (const [name, number] of Object.entries(Kind)) {
    const row = Rows[name];
    if (!row) {
      throw new Error(`The engine draws items of kind ${name}, which the page has no painter for (see paint/kinds.js).`);
    }
    out[number] = { draw: null, bounds: null, picture: false, filled: false, masked: false, clips: false, move: null, moved: null, ...row };
  }
  return out;
}
