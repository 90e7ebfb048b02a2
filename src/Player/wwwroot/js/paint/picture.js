// Sprites and images: a picture filling its box, multiplied by the item's colour, from a raster of its size;
// without one (or when it failed to load) its placeholder, its shape in its colour with the scene data's
// label. The hand hint's placeholder is a pointing hand.

import { PictureState, MaxSide } from '../pictures.js';
import { Button } from '../layout.js';
import { unpack, css, roundBox, unit } from './kit.js';
import { label } from './text.js';
import { mirrorOf, Settled } from './rasters.js';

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

// A sprite: its picture whole.
export function sprite(p, it, d, state) {
  picture(p, it, d, state.assets[it.picture], 1, 1);
}

// A UI image, filled as far as its fill; a button that takes no presses looks greyed.
export function image(p, it, d, state) {
  const button = (it.button & Button.IsButton) !== 0;
  picture(p, it, d, state.assets[it.picture], it.fill, button && (it.button & Button.Interactable) === 0 ? 0.6 : 1);
}

function picture(p, it, d, asset, fill, dim) {
  const g = it.box;
  const w = Math.hypot(g[2], g[3]);
  const h = Math.hypot(g[4], g[5]);
  if (w < 0.5 || h < 0.5) {
    return;
  }
  const pic = asset ? p.pictures.of(asset) : null;
  if (pic && pic.state === PictureState.Ready) {
    svg(p, it, d, pic, fill, dim, w, h);
    return;
  }
  if (pic && pic.state === PictureState.Loading) {
    return; // drawn once it has come, a moment after the scene
  }
  shape(p, it, d, asset, fill, dim, w, h);
}

function svg(p, it, d, pic, fill, dim, w, h) {
  const c = it.color;
  const a = (c & 255) / 255;
  if (a <= 0.003 || fill <= 0) {
    return;
  }
  const rgb = (Math.round(((c >>> 24) & 255) * dim) << 16) | (Math.round(((c >>> 16) & 255) * dim) << 8) | Math.round(((c >>> 8) & 255) * dim);
  const s = p.s;
  const g = it.box;
  const left = g[0] + Math.min(0, g[2]) + Math.min(0, g[4]);
  const right = g[0] + Math.max(0, g[2]) + Math.max(0, g[4]);
  const bottom = g[1] + Math.min(0, g[3]) + Math.min(0, g[5]);
  const top = g[1] + Math.max(0, g[3]) + Math.max(0, g[5]);
  if (right <= 0 || left >= p.W || top <= 0 || bottom >= p.H) {
    return; // wholly outside the game's box (a drawer's tools waiting below it): nothing of it shows
  }
  d.pa = w * h * s * s;
  const ctx = p.ctx;
  let raster = null;
  if (fill >= 1 && g[3] === 0 && g[4] === 0) {
    // An upright box, perhaps mirrored: once it has kept its size in whole pixels a few frames, its raster
    // of exactly that size is copied at whole pixels, unscaled; while it grows or shrinks it is drawn
    // scaled from the size steps below, so that it is not rasterised anew every frame.
    const pw = d.pw;
    const ph = d.ph;
    const exact = d.still === Settled && pw > 0 && ph > 0 && pw <= MaxSide && ph <= MaxSide ? pic.exactRaster(pw, ph, mirrorOf(g), p.frames) : null;
    if (exact) {
      const pixels = exact.tinted(rgb);
      if (pixels) {
        p.device();
        ctx.globalAlpha = a;
        ctx.drawImage(pixels, Math.round(p.box.x + s * left), Math.round(p.box.y + s * (p.H - top)));
        ctx.globalAlpha = 1;
        return;
      }
      // A drawing worker's raster still to come (see sent.js): another size stands in, scaled, meanwhile.
      raster = pic.standIn(w * s, h * s)?.tinted(rgb);
      if (!raster) {
        return;
      }
    }
  }
  raster ??= pic.raster(w * s, h * s).tinted(rgb) ?? pic.standIn(w * s, h * s)?.tinted(rgb);
  if (!raster) {
    return;
  }
  ctx.save();
  // The unit square with its origin at the picture's top-left corner (the box's origin + its y axis) and
  // v running down the picture, so that a flipped or turned box turns the picture with it.
  p.set(s * g[2], -s * g[3], -s * g[4], s * g[5], s * (g[0] + g[4]), s * (p.H - (g[1] + g[5])));
  if (fill < 1) {
    ctx.beginPath();
    ctx.rect(0, 0, fill, 1);
    ctx.clip();
  }
  ctx.globalAlpha = a;
  ctx.drawImage(raster, 0, 0, 1, 1);
  ctx.restore();
}

function shape(p, it, d, asset, fill, dim, w, h) {
  const ctx = p.ctx;
  const g = it.box;
  const colour = asset ? tinted(asset.color, it.color, dim) : tinted(0xffffffff, it.color, dim);
  if (colour[3] <= 0.003) {
    return;
  }
  d.fb = true;
  if (asset && !p.stats.fallbackNames.has(asset.name)) {
    p.stats.fallbackNames.add(asset.name);
  }
  ctx.save();
  unit(p, g);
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
    p.set(1, 0, 0, 1, 0, 0);
    ctx.lineWidth = Math.max(1, 2 * p.s) * (hand ? 2 : 1);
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
    const light = (0.299 * colour[0] + 0.587 * colour[1] + 0.114 * colour[2]) / 255 > 0.6;
    label(p, g, asset.label, light ? [34, 34, 34, colour[3]] : [255, 255, 255, colour[3]], w, h);
  }
}
