// Draws the engine's render items on the canvas. Every item is a parallelogram: origin + u·axisX + v·axisY
// for u, v in 0..1, in the engine's screen pixels with the origin at the bottom-left; the canvas has its
// origin at the top-left, so y is flipped on the way. The canvas covers the window; the game's screen is
// drawn in its box (the largest of the screen's aspect ratio), and nothing of it outside.

import { Pictures, PictureState, MaxSide } from './pictures.js';
import { Names } from './names.js';

export const Kind = Object.freeze({ Sprite: 0, Image: 1, Slider: 2, Text: 3, Particles: 4, Mask: 5 });
const MaskInside = 1;
const MaskOutside = 2;
const BurstMs = 700;
const NamesEvery = 15; // frames between refreshes of the buttons' accessible names
const Ink = '#4a3046'; // the pictures' outline colour
const Timed = 240; // frames whose drawing time the page keeps, for people and tests measuring it
const Settled = 8; // frames a picture keeps its size in pixels before it is drawn from a raster of that size

// Unit shapes for sparkles and bursts, made once: a five-pointed star, a heart and a bubble (radius 1).
function starPath(points, inner) {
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
const Star = starPath(5, 0.48);
const Twinkle = starPath(4, 0.32);
const Heart = new Path2D('M0 0.9 C-0.6 0.45 -1 0.1 -1 -0.3 C-1 -0.75 -0.6 -0.95 -0.3 -0.95 C-0.12 -0.95 0 -0.8 0 -0.6 C0 -0.8 0.12 -0.95 0.3 -0.95 C0.6 -0.95 1 -0.75 1 -0.3 C1 0.1 0.6 0.45 0 0.9 Z');
const Bubble = new Path2D('M1 0 A1 1 0 1 1 -1 0 A1 1 0 1 1 1 0 Z');
const Glint = new Path2D('M-0.15 -0.4 A0.25 0.25 0 1 1 -0.65 -0.4 A0.25 0.25 0 1 1 -0.15 -0.4 Z');

// Reds and pinks burst into hearts, blues into bubbles, everything else into stars.
function burstShape(r, g, b) {
  if (r > 200 && g < 170 && b > 90) {
    return Heart;
  }
  if (b > 200 && r < 170) {
    return Bubble;
  }
  return Star;
}

// 0xRRGGBBAA → [r, g, b, a] with r, g, b in 0..255 and a in 0..1.
export function unpack(c) {
  return [(c >>> 24) & 255, (c >>> 16) & 255, (c >>> 8) & 255, (c & 255) / 255];
}

function css([r, g, b, a]) {
  return `rgba(${r | 0},${g | 0},${b | 0},${a.toFixed(3)})`;
}

// The picture's own colour tinted by the item's colour, channel by channel.
function tinted(assetColor, itemColor, dim) {
  const p = unpack(assetColor);
  const t = unpack(itemColor);
  return [(p[0] * t[0] / 255) * dim, (p[1] * t[1] / 255) * dim, (p[2] * t[2] / 255) * dim, p[3] * t[3]];
}

// The hand hint's picture: a sprite named "hand", or "hand" and a capital ("handPoint").
export function isHand(asset) {
  return !!asset && /^hand($|[A-Z0-9])/.test(asset.name);
}

// A rounded box from (u0, v0) to (u1, v1) of the unit square, corners of radius r in pixels.
function roundBox(ctx, u0, v0, u1, v1, r, w, h) {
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

// A pointing hand in the unit square: the fist at the top, the index finger pointing down, its tip at the
// middle of the bottom edge (v = 0 is the box's own -y side, so the object's rotation turns where it points).
function handPath(ctx, w, h) {
  ctx.beginPath();
  roundBox(ctx, 0.37, 0.0, 0.63, 0.62, Math.min(w, h) * 0.14, w, h); // index finger
  roundBox(ctx, 0.1, 0.44, 0.9, 1.0, Math.min(w, h) * 0.2, w, h); // fist
  roundBox(ctx, 0.0, 0.5, 0.3, 0.78, Math.min(w, h) * 0.14, w, h); // thumb
}

function unitPath(ctx, shape, w, h) {
  ctx.beginPath();
  switch (shape) {
    case 'ellipse':
      ctx.ellipse(0.5, 0.5, 0.5, 0.5, 0, 0, Math.PI * 2);
      break;
    case 'triangle':
      ctx.moveTo(0, 0);
      ctx.lineTo(1, 0);
      ctx.lineTo(0.5, 1);
      ctx.closePath();
      break;
    case 'roundrect': {
      // Corners of a fifth of the shorter side, kept round whatever the box's proportions.
      const r = Math.min(w, h) * 0.2;
      const ru = w > 0 ? Math.min(0.5, r / w) : 0;
      const rv = h > 0 ? Math.min(0.5, r / h) : 0;
      ctx.moveTo(ru, 0);
      ctx.lineTo(1 - ru, 0);
      ctx.quadraticCurveTo(1, 0, 1, rv);
      ctx.lineTo(1, 1 - rv);
      ctx.quadraticCurveTo(1, 1, 1 - ru, 1);
      ctx.lineTo(ru, 1);
      ctx.quadraticCurveTo(0, 1, 0, 1 - rv);
      ctx.lineTo(0, rv);
      ctx.quadraticCurveTo(0, 0, ru, 0);
      ctx.closePath();
      break;
    }
    default:
      ctx.rect(0, 0, 1, 1);
  }
}

// Points of a shape's outline through an item's box, in canvas pixels.
function outline(shape, g, s, H) {
  const at = (u, v) => [s * (g[0] + u * g[2] + v * g[4]), s * (H - (g[1] + u * g[3] + v * g[5]))];
  if (shape === 'ellipse') {
    const pts = [];
    for (let i = 0; i < 32; i++) {
      const a = (i / 32) * Math.PI * 2;
      pts.push(at(0.5 + 0.5 * Math.cos(a), 0.5 + 0.5 * Math.sin(a)));
    }
    return pts;
  }
  if (shape === 'triangle') {
    return [at(0, 0), at(1, 0), at(0.5, 1)];
  }
  return [at(0, 0), at(1, 0), at(1, 1), at(0, 1)];
}

export class Painter {
  constructor(canvas) {
    this.canvas = canvas;
    this.ctx = canvas.getContext('2d');
    this.pictures = new Pictures();
    this.names = new Names(canvas);
    this.frames = 0;
    // Sprites drawn as their shape in the last frame (no picture, or one that failed to load), and the
    // names of their assets since the scene began.
    this.fallbacks = 0;
    this.fallbackNames = new Set();
    this.scene = '';
    this.drawMs = new Float64Array(Timed);
    this.drawn = 0;
  }

  // Milliseconds the last frames took to draw, oldest first.
  timings() {
    const n = Math.min(this.drawn, Timed);
    const out = [];
    for (let i = this.drawn - n; i < this.drawn; i++) {
      out.push(this.drawMs[i % Timed]);
    }
    return out;
  }

  // What the page tells people and tests about its pictures.
  report() {
    return { ...this.pictures.stats, fallbacks: this.fallbacks, fallbackNames: [...this.fallbackNames].sort(), drawn: this.pictureCount, drawnPixels: Math.round(this.pictureArea), drawMs: this.timings() };
  }

  // cssWidth × cssHeight: the window; box: the game's box in it, in CSS pixels.
  resize(cssWidth, cssHeight, ratio, box) {
    const w = Math.max(1, Math.round(cssWidth * ratio));
    const h = Math.max(1, Math.round(cssHeight * ratio));
    if (this.canvas.width !== w || this.canvas.height !== h) {
      this.canvas.width = w;
      this.canvas.height = h;
    }
    this.box = { x: Math.round(box.x * ratio), y: Math.round(box.y * ratio), w: Math.max(1, Math.round(box.w * ratio)), h: Math.max(1, Math.round(box.h * ratio)) };
  }

  // The canvas transform, moved into the game's box.
  set(a, b, c, d, e, f) {
    this.ctx.setTransform(a, b, c, d, e + this.box.x, f + this.box.y);
  }

  draw(state, now) {
    const t0 = performance.now();
    this.paint(state, now);
    this.drawMs[this.drawn++ % Timed] = performance.now() - t0;
  }

  paint(state, now) {
    const ctx = this.ctx;
    if (!this.box) {
      this.box = { x: 0, y: 0, w: this.canvas.width, h: this.canvas.height };
    }
    const s = this.box.w / state.W;
    this.s = s;
    this.W = state.W;
    this.H = state.H;
    this.pictures.frame(s);
    if (state.assets !== this.assets || state.assets.length !== this.assetCount) {
      // New assets: their pictures start loading now, so that a sprite that shows later finds its picture.
      this.assets = state.assets;
      this.assetCount = state.assets.length;
      for (const asset of state.assets) {
        if (asset) {
          this.pictures.of(asset);
        }
      }
    }
    this.fallbacks = 0;
    this.pictureCount = 0;
    this.pictureArea = 0;
    if (state.scene !== this.scene) {
      this.scene = state.scene;
      this.fallbackNames.clear();
      this.pictures.forget(); // what the last scene drew at its sizes is not kept for the whole game
    }
    if (this.frames++ % NamesEvery === 0) {
      this.names.update(state);
    }
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.fillStyle = '#111';
    const b = this.box;
    const cw = this.canvas.width;
    const ch = this.canvas.height;
    if ((state.bg & 255) === 255) {
      // Only the bars beside or above and below the game's box: the scene's colour covers the box next, and
      // a fill of every pixel costs a good part of a frame on a large canvas.
      ctx.fillRect(0, 0, b.x, ch);
      ctx.fillRect(b.x + b.w, 0, cw - b.x - b.w, ch);
      ctx.fillRect(b.x, 0, b.w, b.y);
      ctx.fillRect(b.x, b.y + b.h, b.w, ch - b.y - b.h);
    } else {
      ctx.fillRect(0, 0, cw, ch);
    }
    ctx.save();
    ctx.beginPath();
    ctx.rect(this.box.x, this.box.y, this.box.w, this.box.h);
    ctx.clip();
    ctx.fillStyle = css(unpack(state.bg));
    ctx.fillRect(this.box.x, this.box.y, this.box.w, this.box.h);

    const masks = this.maskPaths(state);
    // Sprites that follow one another under the same mask share one clip: clipping is dear where the
    // canvas has many pixels, and a make-up face has dozens of masked layers in a row. So do the items of a
    // scroll view's content, in its viewport's rectangle (rect: 0, or 1 + its place in state.clips).
    let clip = 0;
    let rect = 0;
    for (const id of state.order) {
      const it = state.items.get(id);
      if (!it) {
        continue;
      }
      let mode = 0;
      if (it.k === Kind.Sprite) {
        if ((it.c & 255) === 0) {
          continue; // see-through: nothing to draw, no clip to change
        }
        if (it.m === MaskInside) {
          if (!masks) {
            continue; // shows only inside masks, and there is none
          }
          mode = MaskInside;
        } else if (it.m === MaskOutside && masks) {
          mode = MaskOutside;
        }
      } else if (it.k === Kind.Mask) {
        continue; // masks are not drawn: they clip
      }
      if (mode !== clip || it.cl !== rect) {
        if (clip !== 0 || rect !== 0) {
          ctx.restore();
        }
        if (mode !== 0 || it.cl !== 0) {
          ctx.save();
          this.set(1, 0, 0, 1, 0, 0);
          if (it.cl !== 0) {
            this.clipRect(state.clips, it.cl - 1, state.H);
          }
          if (mode === MaskInside) {
            ctx.clip(masks.inside, 'nonzero');
          } else if (mode === MaskOutside) {
            // Outside every mask is outside each one: one clip per mask, which the canvas intersects. A
            // single even-odd path would show the picture again where two masks overlap.
            for (const outside of masks.outside) {
              ctx.clip(outside, 'evenodd');
            }
          }
        }
        clip = mode;
        rect = it.cl;
      }
      switch (it.k) {
        case Kind.Sprite:
          this.picture(it, state.assets[it.s], 1, 1);
          break;
        case Kind.Image: {
          const button = (it.b & 1) !== 0;
          // A button that takes no presses looks greyed.
          this.picture(it, state.assets[it.s], it.f ?? 1, button && (it.b & 2) === 0 ? 0.6 : 1);
          break;
        }
        case Kind.Slider:
          this.slider(it);
          break;
        case Kind.Text:
          this.text(it);
          break;
        case Kind.Particles:
          this.sparkle(it, now);
          break;
        default:
          break;
      }
    }
    if (clip !== 0 || rect !== 0) {
      ctx.restore();
    }
    this.bursts(state, now);
    ctx.restore();
  }

  // Clips to rectangle i of the clip table (screen pixels, origin bottom-left), at whole canvas pixels: the
  // canvas clips a pixel-aligned rectangle cheaply, and the panels' edges stay sharp.
  clipRect(clips, i, H) {
    const s = this.s;
    const x0 = Math.round(s * clips[4 * i]);
    const x1 = Math.round(s * clips[4 * i + 2]);
    const y0 = Math.round(s * (H - clips[4 * i + 3]));
    const y1 = Math.round(s * (H - clips[4 * i + 1]));
    this.ctx.beginPath();
    this.ctx.rect(x0, y0, Math.max(0, x1 - x0), Math.max(0, y1 - y0));
    this.ctx.clip();
  }

  // Sets the canvas transform that maps the unit square onto the item's box.
  unit(g) {
    const s = this.s;
    this.set(s * g[2], -s * g[3], s * g[4], -s * g[5], s * g[0], s * (this.H - g[1]));
  }

  // The masks' outlines as clip paths, made anew only when a mask moved, changed or came or went.
  maskPaths(state) {
    let key = 0;
    let count = 0;
    for (const id of state.order) {
      const it = state.items.get(id);
      if (it && it.k === Kind.Mask) {
        const g = it.g;
        count++;
        key = (key * 31 + g[0] * 3 + g[1] * 5 + g[2] * 7 + g[3] * 11 + g[4] * 13 + g[5] * 17 + it.s) % 1e9;
      }
    }
    if (count === 0) {
      return null;
    }
    key += this.s * 1e-3 + this.box.w;
    if (this.maskCache && this.maskCache.key === key && this.maskCache.count === count) {
      return this.maskCache.paths;
    }
    let inside = null;
    const outside = [];
    for (const id of state.order) {
      const it = state.items.get(id);
      if (!it || it.k !== Kind.Mask) {
        continue;
      }
      inside ??= new Path2D();
      // The game's box with this mask cut out of it.
      const out = new Path2D();
      out.rect(0, 0, this.box.w, this.box.h);
      const shape = state.assets[it.s]?.shape ?? 'rect';
      const pts = outline(shape, it.g, this.s, state.H);
      for (const p of [inside, out]) {
        p.moveTo(pts[0][0], pts[0][1]);
        for (let i = 1; i < pts.length; i++) {
          p.lineTo(pts[i][0], pts[i][1]);
        }
        p.closePath();
      }
      outside.push(out);
    }
    const paths = inside ? { inside, outside } : null;
    this.maskCache = { key, count, paths };
    return paths;
  }

  // A sprite's picture filling its box, multiplied by the item's colour; without one (or when it failed to
  // load) its placeholder: its shape in its colour, tinted, with the scene data's label if it has one; a plain
  // box without an asset. The hand hint's placeholder is a pointing hand.
  picture(it, asset, fill, dim) {
    const g = it.g;
    const w = Math.hypot(g[2], g[3]);
    const h = Math.hypot(g[4], g[5]);
    if (w < 0.5 || h < 0.5) {
      return;
    }
    const pic = asset ? this.pictures.of(asset) : null;
    if (pic && pic.state === PictureState.Ready) {
      this.svg(it, pic, fill, dim, w, h);
      return;
    }
    if (pic && pic.state === PictureState.Loading) {
      return; // drawn once it has come, a moment after the scene
    }
    this.shape(it, asset, fill, dim, w, h);
  }

  svg(it, pic, fill, dim, w, h) {
    const c = it.c;
    const a = (c & 255) / 255;
    if (a <= 0.003 || fill <= 0) {
      return;
    }
    const rgb = (Math.round(((c >>> 24) & 255) * dim) << 16) | (Math.round(((c >>> 16) & 255) * dim) << 8) | Math.round(((c >>> 8) & 255) * dim);
    const s = this.s;
    const g = it.g;
    const left = g[0] + Math.min(0, g[2]) + Math.min(0, g[4]);
    const right = g[0] + Math.max(0, g[2]) + Math.max(0, g[4]);
    const bottom = g[1] + Math.min(0, g[3]) + Math.min(0, g[5]);
    const top = g[1] + Math.max(0, g[3]) + Math.max(0, g[5]);
    if (right <= 0 || left >= this.W || top <= 0 || bottom >= this.H) {
      return; // wholly outside the game's box (a drawer's tools waiting below it): nothing of it shows
    }
    this.pictureCount++;
    this.pictureArea += w * h * s * s;
    const ctx = this.ctx;
    if (fill >= 1 && g[3] === 0 && g[4] === 0) {
      // An upright box, perhaps mirrored: once it has kept its size in whole pixels a few frames, its raster
      // of exactly that size is copied at whole pixels, unscaled; while it grows or shrinks it is drawn
      // scaled from the size steps below, so that it is not rasterised anew every frame.
      const pw = Math.round(s * Math.abs(g[2]));
      const ph = Math.round(s * Math.abs(g[5]));
      if (it.still === undefined) {
        it.still = Settled; // first drawn at this size: most pictures keep it
      } else if (pw !== it.pw || ph !== it.ph) {
        it.still = 0;
      } else if (it.still < Settled) {
        it.still++;
      }
      it.pw = pw;
      it.ph = ph;
      const exact = it.still === Settled && pw > 0 && ph > 0 && pw <= MaxSide && ph <= MaxSide ? pic.exactRaster(pw, ph, (g[2] < 0 ? 1 : 0) | (g[5] < 0 ? 2 : 0), this.frames) : null;
      if (exact) {
        ctx.setTransform(1, 0, 0, 1, 0, 0);
        ctx.globalAlpha = a;
        ctx.drawImage(exact.tinted(rgb), Math.round(this.box.x + s * left), Math.round(this.box.y + s * (this.H - top)));
        ctx.globalAlpha = 1;
        return;
      }
    }
    const image = pic.raster(w * s, h * s).tinted(rgb);
    ctx.save();
    // The unit square with its origin at the picture's top-left corner (the box's origin + its y axis) and
    // v running down the picture, so that a flipped or turned box turns the picture with it.
    this.set(s * g[2], -s * g[3], -s * g[4], s * g[5], s * (g[0] + g[4]), s * (this.H - (g[1] + g[5])));
    if (fill < 1) {
      ctx.beginPath();
      ctx.rect(0, 0, fill, 1);
      ctx.clip();
    }
    ctx.globalAlpha = a;
    ctx.drawImage(image, 0, 0, 1, 1);
    ctx.restore();
  }

  shape(it, asset, fill, dim, w, h) {
    const ctx = this.ctx;
    const g = it.g;
    const colour = asset ? tinted(asset.color, it.c, dim) : tinted(0xffffffff, it.c, dim);
    if (colour[3] <= 0.003) {
      return;
    }
    this.fallbacks++;
    if (asset && !this.fallbackNames.has(asset.name)) {
      this.fallbackNames.add(asset.name);
    }
    ctx.save();
    this.unit(g);
    if (fill < 1) {
      ctx.beginPath();
      ctx.rect(0, 0, Math.max(0, fill), 1);
      ctx.clip();
    }
    const hand = isHand(asset);
    if (hand) {
      handPath(ctx, w, h);
    } else {
      unitPath(ctx, asset ? asset.shape : 'rect', w, h);
    }
    ctx.fillStyle = css(colour);
    ctx.fill('nonzero');
    if (asset) {
      this.set(1, 0, 0, 1, 0, 0);
      ctx.lineWidth = Math.max(1, 2 * this.s) * (hand ? 2 : 1);
      ctx.strokeStyle = `rgba(0,0,0,${((hand ? 0.55 : 0.3) * colour[3]).toFixed(3)})`;
      ctx.stroke();
      if (hand) {
        ctx.fill('nonzero'); // over the inner half of the outline: one silhouette, no seams between its parts
      }
    }
    ctx.restore();
    // Only what the scene data gives as a label is written, never an asset's or an object's name; the hand
    // hint carries no writing.
    if (asset && asset.label && !hand) {
      const label = asset.label;
      const light = (0.299 * colour[0] + 0.587 * colour[1] + 0.114 * colour[2]) / 255 > 0.6;
      this.label(g, label, light ? [34, 34, 34, colour[3]] : [255, 255, 255, colour[3]], w, h);
    }
  }

  // A progress bar: a rounded track inside the item's box (the bar's own picture frames it) and the fill
  // growing from its left end.
  slider(it) {
    const ctx = this.ctx;
    const g = it.g;
    const w = Math.hypot(g[2], g[3]);
    const h = Math.hypot(g[4], g[5]);
    if (w < 0.5 || h < 0.5) {
      return;
    }
    ctx.save();
    this.unit(g);
    const inset = Math.min(0.18 * h, w / 4);
    const u0 = inset / w;
    const v0 = inset / h;
    const r = h / 2 - inset;
    ctx.beginPath();
    roundBox(ctx, u0, v0, 1 - u0, 1 - v0, r, w, h);
    ctx.fillStyle = css(unpack(it.c));
    ctx.fill();
    if (it.f > 0) {
      // At least as long as it is thick, so that a little progress still shows as a round blob.
      const end = Math.min(1 - u0, Math.max(u0 + (2 * r) / w, u0 + Math.min(1, it.f) * (1 - 2 * u0)));
      ctx.beginPath();
      roundBox(ctx, u0, v0, end, 1 - v0, r, w, h);
      ctx.fillStyle = css(unpack(it.fc));
      ctx.fill();
      ctx.beginPath();
      roundBox(ctx, u0 + r / (2 * w), 0.55, end - r / (2 * w), 0.72, r / 3, w, h);
      ctx.fillStyle = 'rgba(255,255,255,0.35)';
      ctx.fill();
    }
    ctx.restore();
  }

  // An upright frame at the centre of the box, x along the box's x axis and y down against its y axis.
  upright(g) {
    const s = this.s;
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
    this.set(s * ux, -s * uy, -s * vx, s * vy, s * cx, s * (this.H - cy));
  }

  label(g, text, colour, w, h) {
    if (!text) {
      return;
    }
    const ctx = this.ctx;
    ctx.save();
    this.upright(g);
    ctx.fillStyle = css(colour);
    ctx.textBaseline = 'middle';
    const big = w > 1000 && h > 600;
    if (big) {
      // A backdrop's name goes in its corner so that it does not sit under everything else.
      ctx.font = '600 22px system-ui, sans-serif';
      ctx.textAlign = 'left';
      ctx.fillText(text, -w / 2 + 14, h / 2 - 20);
    } else {
      const size = Math.max(9, Math.min(h * 0.32, (w * 1.7) / Math.max(3, text.length), 44));
      ctx.font = `600 ${size.toFixed(1)}px system-ui, sans-serif`;
      ctx.textAlign = 'center';
      ctx.fillText(text, 0, 0, Math.max(w * 0.95, 8));
    }
    ctx.restore();
  }

  text(it) {
    const colour = unpack(it.c);
    if (!it.tx || colour[3] <= 0.003) {
      return;
    }
    const ctx = this.ctx;
    const g = it.g;
    ctx.save();
    this.upright(g);
    const size = Math.max(1, it.fp || 40);
    ctx.font = `600 ${size.toFixed(1)}px system-ui, sans-serif`;
    ctx.fillStyle = css(colour);
    ctx.textAlign = 'center';
    ctx.textBaseline = 'middle';
    const lines = String(it.tx).split('\n');
    const step = size * 1.15;
    let y = -((lines.length - 1) * step) / 2;
    for (const line of lines) {
      ctx.fillText(line, 0, y);
      y += step;
    }
    ctx.restore();
  }

  // A playing particle system: twinkling stars turning round its place.
  sparkle(it, now) {
    const ctx = this.ctx;
    const s = this.s;
    const g = it.g;
    const cx = s * (g[0] + (g[2] + g[4]) / 2);
    const cy = s * (this.H - (g[1] + (g[3] + g[5]) / 2));
    const r = (s * Math.hypot(g[2], g[3])) / 2;
    const a = (it.c & 255) / 255;
    if (a <= 0.003) {
      return;
    }
    if (it.sparkColor !== it.c) {
      it.sparkColor = it.c;
      it.sparkFill = css([(it.c >>> 24) & 255, (it.c >>> 16) & 255, (it.c >>> 8) & 255, 1]);
    }
    ctx.save();
    ctx.fillStyle = it.sparkFill;
    const t = now / 1000;
    const size = Math.max(2.5, 10 * s);
    for (let i = 0; i < 10; i++) {
      const ang = t * 1.7 + (i * Math.PI * 2) / 10;
      const d = r * (0.35 + 0.55 * Math.abs(Math.sin(t * 2.3 + i)));
      const k = size * (0.6 + 0.4 * Math.abs(Math.sin(t * 4 + i * 1.3)));
      ctx.globalAlpha = a * 0.9;
      this.set(k, 0, 0, k, cx + Math.cos(ang) * d, cy + Math.sin(ang) * d);
      ctx.fill(Twinkle);
    }
    ctx.restore();
  }

  // Short-lived bursts where a particle system began emitting: stars, hearts or bubbles by their colour.
  bursts(state, now) {
    const ctx = this.ctx;
    const s = this.s;
    const list = state.bursts;
    let kept = 0;
    for (let i = 0; i < list.length; i++) {
      if (now - list[i].t0 < BurstMs) {
        list[kept++] = list[i];
      }
    }
    list.length = kept;
    ctx.save();
    ctx.lineJoin = 'round';
    ctx.strokeStyle = Ink;
    for (const b of list) {
      if (b.fill === undefined) {
        const [r, g, bl] = unpack(b.c);
        b.fill = css([r, g, bl, 1]);
        b.path = burstShape(r, g, bl);
        b.alpha = (b.c & 255) / 255;
      }
      const p = (now - b.t0) / BurstMs;
      const cx = s * b.x;
      const cy = s * (state.H - b.y);
      ctx.fillStyle = b.fill;
      ctx.globalAlpha = b.alpha * (1 - p * p);
      for (let i = 0; i < 16; i++) {
        const ang = (i * Math.PI * 2) / 16 + (b.x % 7);
        const d = s * (20 + 160 * p) * (0.7 + 0.3 * ((i * 37) % 5) / 4);
        const k = Math.max(3, s * (16 * (1 - p) + 6)) * (i % 3 === 0 ? 1.3 : 1);
        const turn = ang + p * 3;
        const c = Math.cos(turn) * k;
        const sn = Math.sin(turn) * k;
        this.set(c, sn, -sn, c, cx + Math.cos(ang) * d, cy + Math.sin(ang) * d);
        ctx.lineWidth = 0.16;
        ctx.fill(b.path);
        ctx.stroke(b.path);
        if (b.path === Bubble) {
          ctx.fillStyle = '#ffffff';
          ctx.fill(Glint);
          ctx.fillStyle = b.fill;
        }
      }
    }
    ctx.restore();
  }
}
