// The scenes' pictures: each SVG file is loaded once, rasterised at the size it is drawn at in device pixels,
// and tinted by the item's colour (multiplied). A picture that keeps its size has a raster of exactly that
// many pixels, mirrored as it is drawn, so that it is copied onto the canvas unscaled: a scaled draw filters
// every pixel, which is what costs most in a browser drawing without a GPU. A sprite that grows or shrinks (a
// pulse) is drawn scaled from rasters kept per size step, meeting a few steps once each. Tints are kept per
// raster, so a frame that draws what it drew before allocates nothing; the canvas being resized starts afresh.

const Loading = 0;
const Ready = 1;
const Failed = 2;

// Sizes are rounded up to steps of an eighth of an octave (about 9 %).
const StepsPerOctave = 8;
// A raster up to this many steps larger than the size's step is drawn from (so a raster is drawn at most about
// a quarter smaller than it was made); one made anew is a step larger than asked for, so that a picture growing
// a step a frame meets a new raster every other frame.
const Reuse = 2;
const Ahead = 1;
// Tinted copies kept per raster; the oldest is reused for a new tint (a colour that fades).
const TintsPerRaster = 6;
// Larger than this many device pixels on a side is drawn from a raster of this size.
export const MaxSide = 4096;
// Exact rasters kept per picture; past that the one longest unused goes (a picture that settles at ever new
// sizes), unless all were drawn in the last frames: then the size steps draw it, and nothing is rasterised
// every frame.
const ExactPerPicture = 8;
const Recent = 2; // frames

function step(px) {
  const n = Math.ceil(Math.log2(Math.max(1, px)) * StepsPerOctave - 1e-6);
  return Math.max(0, n);
}

function side(n) {
  return Math.min(MaxSide, Math.max(1, Math.ceil(2 ** (n / StepsPerOctave))));
}

// An exact raster's size and mirroring as one number (sides of at most MaxSide).
export function exactKey(w, h, mirror) {
  return (w * 8192 + h) * 4 + mirror;
}

// A canvas to rasterise on: either kind draws alike, so it is typed as the page's.
/** @returns {HTMLCanvasElement} */
function canvas(w, h) {
  if (typeof OffscreenCanvas === 'function') {
    return /** @type {HTMLCanvasElement} */ (/** @type {unknown} */ (new OffscreenCanvas(w, h)));
  }
  const c = document.createElement('canvas');
  c.width = w;
  c.height = h;
  return c;
}

export class Raster {
  // mirror: 1 turns the picture left for right, 2 upside down, 3 both. Without an image (a drawing worker's,
  // which cannot decode pictures), its pixels come later, made on the page (see paint/sent.js).
  constructor(image, w, h, mirror, stats) {
    const t0 = performance.now();
    this.w = w;
    this.h = h;
    /** @type {HTMLCanvasElement | ImageBitmap | null} */
    this.plain = null;
    if (image !== null) {
      const plain = canvas(w, h);
      const ctx = plain.getContext('2d');
      if (mirror !== 0) {
        ctx.setTransform(mirror & 1 ? -1 : 1, 0, 0, mirror & 2 ? -1 : 1, mirror & 1 ? w : 0, mirror & 2 ? h : 0);
      }
      ctx.drawImage(image, 0, 0, w, h);
      this.plain = plain;
      stats.rasters++;
      stats.rasterMs += performance.now() - t0;
    }
    this.tints = [];
    this.next = 0;
    this.key = 0; // an exact raster's size and mirroring, and the frame it was last drawn in
    this.used = 0;
    this.stats = stats;
  }

  // The raster multiplied by an rgb colour (0xRRGGBB): the picture's own alpha is kept. Null while its pixels
  // are still to come.
  tinted(rgb) {
    if (this.plain === null) {
      return null;
    }
    if (rgb === 0xffffff) {
      return this.plain;
    }
    for (let i = 0; i < this.tints.length; i++) {
      if (this.tints[i].rgb === rgb) {
        return this.tints[i].canvas;
      }
    }
    let slot;
    if (this.tints.length < TintsPerRaster) {
      slot = { rgb, canvas: canvas(this.w, this.h), fill: '' };
      this.tints.push(slot);
    } else {
      slot = this.tints[this.next];
      this.next = (this.next + 1) % TintsPerRaster;
      slot.rgb = rgb;
    }
    this.stats.tints++;
    const ctx = slot.canvas.getContext('2d');
    ctx.globalCompositeOperation = 'copy';
    ctx.drawImage(this.plain, 0, 0);
    ctx.globalCompositeOperation = 'multiply';
    ctx.fillStyle = `#${rgb.toString(16).padStart(6, '0')}`;
    ctx.fillRect(0, 0, this.w, this.h);
    ctx.globalCompositeOperation = 'destination-in';
    ctx.drawImage(this.plain, 0, 0);
    ctx.globalCompositeOperation = 'source-over';
    return slot.canvas;
  }
}

export class Picture {
  // url: where its file is; null for a drawing worker's, told when it came and sent its rasters (see
  // paint/sent.js). reader: where it is read while a worker draws (see picturereader.js); null: on the page.
  constructor(url, stats, reader = null, id = 0) {
    this.state = Loading;
    /** @type {(() => void)[]} called once it has come, loaded or not (see Pictures.ahead) */
    this.waiting = [];
    this.came = 0; // loaded + failed once it came: which pictures came since a frame
    this.rasters = new Map(); // by size step, the raster drawn for it (see raster)
    this.made = []; // the rasters made for size steps, and their own steps
    this.exacts = []; // the exact rasters (see exactRaster)
    this.stats = stats;
    this.image = null;
    this.url = url;
    /** @type {import('./picturereader.js').PictureReader | null} */
    this.reader = reader;
    this.id = id; // its number in the reader
    if (url !== null) {
      this.load(url);
    }
  }

  load(url) {
    const stats = this.stats;
    stats.pending++;
    const reader = this.reader;
    if (reader !== null) {
      reader.read(this.id, url).then((size) => {
        if (this.reader !== reader) {
          return; // read on the page instead (see onPage)
        }
        stats.pending--;
        if (size) {
          this.ready();
        } else {
          this.fail();
        }
        this.told();
      });
      return;
    }
    this.image = new Image();
    this.image.decoding = 'async';
    this.image.onload = () => {
      // A picture with no size of its own cannot be drawn to a box.
      if (this.image.naturalWidth > 0 && this.image.naturalHeight > 0) {
        this.ready();
      } else {
        this.fail();
      }
      stats.pending--;
      this.told();
    };
    this.image.onerror = () => {
      stats.pending--;
      this.fail();
      this.told();
    };
    this.image.src = url;
  }

  ready() {
    this.state = Ready;
    this.stats.loaded++;
    this.came = this.stats.loaded + this.stats.failed; // as Pictures.came counts
  }

  // Read again on the page, where its reader failed: drawn once it has come.
  onPage() {
    if (this.reader === null || this.url === null) {
      return;
    }
    this.reader = null;
    // One whose file could not be read is not read again: it would fail as before and count twice.
    if (this.state === Failed) {
      return;
    }
    if (this.state === Loading) {
      this.stats.pending--;
    }
    this.state = Loading;
    this.load(this.url);
  }

  told() {
    for (const f of this.waiting.splice(0)) {
      f();
    }
  }

  // A raster of w × h pixels of the picture, mirrored (see Raster).
  make(w, h, mirror) {
    return new Raster(this.image, w, h, mirror, this.stats);
  }

  fail() {
    this.state = Failed;
    this.stats.failed++;
    this.came = this.stats.loaded + this.stats.failed;
  }

  // The raster for a box of w × h device pixels, to be drawn scaled: of the next size step up, or one made
  // up to Reuse steps larger, so that a picture that grows or pulses does not rasterise every step it
  // passes; one made anew is Ahead steps larger still.
  raster(w, h) {
    const sw = step(w);
    const sh = step(h);
    const key = sw * 4096 + sh;
    let r = this.rasters.get(key);
    if (r) {
      return r;
    }
    for (const made of this.made) {
      if (made.sw >= sw && made.sw <= sw + Reuse && made.sh >= sh && made.sh <= sh + Reuse) {
        r = made.raster;
        break;
      }
    }
    if (!r) {
      r = this.make(side(sw + Ahead), side(sh + Ahead), 0);
      this.made.push({ sw: sw + Ahead, sh: sh + Ahead, raster: r });
    }
    this.rasters.set(key, r);
    return r;
  }

  // A raster that has its pixels, of the size step nearest w × h: drawn scaled while the one asked for is
  // still to come (see paint/sent.js); null when none has.
  standIn(w, h) {
    const sw = step(w);
    const sh = step(h);
    let best = null;
    let off = Infinity;
    for (const made of this.made) {
      const d = Math.abs(made.sw - sw) + Math.abs(made.sh - sh);
      if (made.raster.plain !== null && d < off) {
        best = made.raster;
        off = d;
      }
    }
    return best;
  }

  hasExact(w, h, mirror) {
    const key = exactKey(w, h, mirror);
    return this.exacts.some((r) => r.key === key);
  }

  // The raster of exactly w × h whole device pixels (at most MaxSide), mirrored (see Raster), to be drawn
  // pixel for pixel in the given frame; null when there is no room for another (see ExactPerPicture).
  exactRaster(w, h, mirror, frame) {
    const key = exactKey(w, h, mirror);
    const list = this.exacts;
    let oldest = -1;
    for (let i = 0; i < list.length; i++) {
      if (list[i].key === key) {
        list[i].used = frame;
        return list[i];
      }
      if (oldest < 0 || list[i].used < list[oldest].used) {
        oldest = i;
      }
    }
    if (list.length >= ExactPerPicture && frame - list[oldest].used < Recent) {
      return null;
    }
    const r = this.make(w, h, mirror);
    r.key = key;
    r.used = frame;
    if (list.length < ExactPerPicture) {
      list.push(r);
    } else {
      list[oldest] = r;
    }
    return r;
  }
}

export class Pictures {
  // base: the address the pictures' paths are relative to.
  constructor(base = 'scenes/') {
    this.base = base;
    this.byPath = new Map();
    /** @type {import('./picturereader.js').PictureReader | null} where pictures are read, off the page (see readApart) */
    this.reader = null;
    this.ids = 0;
    this.scale = 0;
    // The rasters were dropped for the scene that opens (see SwitchHold), and those made since are its own.
    this.fresh = false;
    this.stats = { pending: 0, loaded: 0, failed: 0, rasters: 0, rasterMs: 0, tints: 0 };
  }

  // The picture of an asset, looked up once and kept on the asset; null for an asset without one.
  of(asset) {
    if (asset.pic === undefined) {
      asset.pic = null;
      if (typeof asset.picture === 'string' && asset.picture) {
        asset.pic = this.at(asset.picture);
      }
    }
    return asset.pic;
  }

  // The picture of a path under the base, loaded the first time it is asked for.
  at(path) {
    let p = this.byPath.get(path);
    if (!p) {
      p = this.picture(path);
      this.byPath.set(path, p);
    }
    return p;
  }

  /**
   * Loads a picture ahead of the scene that draws it (see ahead.js); kept once it has come, loaded or not.
   * @param {string} path under the base
   * @returns {Promise<void>}
   */
  ahead(path) {
    const p = this.at(path);
    return p.state === Loading ? new Promise((resolve) => p.waiting.push(resolve)) : Promise.resolve();
  }

  /**
   * Lets go of the pictures no asset of the scene now open names (those still coming are kept; a later scene
   * that names one reads it again). Each picture read is an SVG document of the browser's own, and every one
   * kept costs the page's thread at the end of each task it runs, the more the more are kept: without this a
   * visit keeps every scene's pictures it has opened or read ahead, and each frame of play pays for them all.
   * One let go still costs until the browser's garbage collections free it, which on a page that allocates little may
   * take many seconds; no way of letting go frees it sooner (an emptied source, a raster made and the image dropped:
   * see the `documents` measurement).
   * @param {any[]} assets the open scene's assets
   */
  keepOnly(assets) {
    const named = new Set();
    for (const asset of assets) {
      if (asset && typeof asset.picture === 'string') {
        named.add(asset.picture);
      }
    }
    for (const [path, p] of this.byPath) {
      if (p.state !== Loading && !named.has(path)) {
        p.image = null;
        p.reader?.drop(p.id);
        this.byPath.delete(path);
      }
    }
  }

  // The picture of a file (its path under base), loading.
  picture(path) {
    return new Picture(this.base + path.split('/').map(encodeURIComponent).join('/'), this.stats, this.reader, ++this.ids);
  }

  /**
   * Reads the pictures from now on with a reader apart from the page (a worker draws them from the rasters it
   * makes: see remote.js).
   * @param {import('./picturereader.js').PictureReader} reader
   */
  readApart(reader) {
    this.reader = reader;
  }

  // Reads every picture on the page from now on (its reader failed, or the page draws): those read apart are
  // read again.
  onPage() {
    if (this.reader === null) {
      return;
    }
    const reader = this.reader;
    this.reader = null;
    for (const p of this.byPath.values()) {
      p.onPage();
    }
    reader.close();
  }

  // How many times pictures came (loaded or failed): a picture that came later than a frame is drawn anew.
  came() {
    return this.stats.loaded + this.stats.failed;
  }

  // Called with the device pixels per screen pixel before each frame: another canvas size drops every raster.
  frame(scale) {
    if (scale !== this.scale) {
      this.scale = scale;
      this.fresh = false;
      this.forget();
    }
  }

  // Drops every raster (a new scene draws other pictures at other sizes); the loaded files are kept. Once
  // after `fresh` was set, it keeps them: they were made for the new scene, while the canvas still showed
  // the last one.
  forget() {
    if (this.fresh) {
      this.fresh = false;
      return;
    }
    for (const p of this.byPath.values()) {
      p.rasters.clear();
      p.made.length = 0;
      p.exacts.length = 0;
    }
  }
}

export const PictureState = Object.freeze({ Loading, Ready, Failed });
