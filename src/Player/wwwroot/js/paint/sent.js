// The drawing worker's pictures. A worker cannot decode a picture file, so the page loads each one, tells the
// worker when it came, and makes the rasters the worker asks for: the worker chooses its rasters as the page
// would (see pictures.js), asks for each one new, and draws a picture whose raster is still to come from
// another of its sizes, scaled, or not at all, until it comes; then every item that shows it is drawn anew.

import { Pictures, Picture, Raster, PictureState } from '../pictures.js';

class SentPicture extends Picture {
  constructor(path, table) {
    super(null, table.stats);
    this.path = path;
    this.table = table;
  }

  make(w, h, mirror) {
    const r = new Raster(null, w, h, mirror, this.stats);
    this.table.ask(this, r, w, h, mirror);
    return r;
  }
}

export class SentPictures extends Pictures {
  constructor() {
    super('');
    // The rasters asked for and not yet sent, by number; and those to ask for: number, path, w, h, mirror each.
    /** @type {Map<number, { pic: SentPicture, raster: Raster }>} */
    this.waiting = new Map();
    this.asks = [];
    this.next = 1;
    this.comings = 0; // pictures and rasters that came (see came)
  }

  picture(path) {
    return new SentPicture(path, this);
  }

  came() {
    return this.comings;
  }

  ask(pic, raster, w, h, mirror) {
    const id = this.next++;
    this.waiting.set(id, { pic, raster });
    this.asks.push(id, pic.path, w, h, mirror);
  }

  // The page's word that a picture's file came (ready) or failed.
  arrived(path, ready) {
    let pic = this.byPath.get(path);
    if (!pic) {
      pic = this.picture(path);
      this.byPath.set(path, pic);
    }
    pic.state = ready ? PictureState.Ready : PictureState.Failed;
    pic.came = ++this.comings;
  }

  // Rasters the page made: number, pixels (null: it could not make it) each. One asked for before the
  // rasters were dropped is dropped too.
  sent(list) {
    for (let i = 0; i + 1 < list.length; i += 2) {
      const w = this.waiting.get(list[i]);
      const bitmap = list[i + 1];
      if (!w) {
        bitmap?.close();
        continue;
      }
      this.waiting.delete(list[i]);
      if (bitmap) {
        w.raster.plain = bitmap;
        this.stats.rasters++;
      }
      w.pic.came = ++this.comings;
    }
  }

  forget() {
    for (const p of this.byPath.values()) {
      for (const made of p.made) {
        close(made.raster);
      }
      for (const r of p.exacts) {
        close(r);
      }
    }
    super.forget();
    this.waiting.clear();
    this.asks.length = 0;
  }
}

function close(r) {
  if (r.plain !== null && 'close' in r.plain) {
    r.plain.close();
  }
}
