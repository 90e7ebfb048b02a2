// What the painter keeps of an item beside the decoder's record (frame.js's Item, which only the decoder
// writes): where its drawing reaches, what it drew, its raster's settling, its text's measure and its stars.
// One a slot of the decoder's, made the first time the painter meets an item in it and reset in place when a
// new item takes the slot, so that a frame allocates none.

export class Drawn {
  constructor(it) {
    this.reset(it);
  }

  reset(it) {
    this.item = it;
    /** @type {number[] | null} the device-pixel rectangle its drawing stays inside (x0 y0 x1 y1), once placed */
    this.dr = null;
    this.redraw = false; // drawn anew though the decoder did not write it (its picture came)
    this.changed = Number.NaN; // the painter's frame it last changed or moved in (NaN: never)
    this.pa = 0; // device pixels of picture drawn
    this.fb = false; // drawn as its shape (no picture, or one that failed to load)
    /** @type {Float64Array | null} a particle system's stars (see sparkle.js) */
    this.st = null;
    this.still = -1; // frames it has kept its size in whole pixels (see rasters.js); -1: not sized yet
    this.pw = 0;
    this.ph = 0;
    this.settling = false;
    this.ready = Number.NaN; // the exact raster made ahead for it (see prepare)
    /** @type {string | null} */
    this.widthOf = null; // the text its width was measured for (see text.js)
    this.unitWidth = 0;
    /** @type {string | null} */
    this.linesOf = null;
    /** @type {string[]} */
    this.textLines = [];
    this.sparkColor = -1; // the colour sparkFill is made for (see sparkle.js)
    this.sparkFill = '';
  }
}

// The painter's side table: what it keeps of each item, by the item's slot.
export class DrawnTable {
  constructor() {
    /** @type {Drawn[]} */
    this.bySlot = [];
  }

  of(it) {
    let d = this.bySlot[it.slot];
    if (d === undefined) {
      d = new Drawn(it);
      this.bySlot[it.slot] = d;
    } else if (d.item !== it) {
      d.reset(it);
    }
    return d;
  }
}
