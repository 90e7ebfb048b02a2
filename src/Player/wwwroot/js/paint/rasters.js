// Raster preparation: which raster a picture is drawn from, and the rasters made ahead of the frame that
// shows them. Entry points: prepare (once a frame, after the damage is collected) and settle (per item).

import { PictureState, MaxSide, exactKey } from '../pictures.js';

// Frames a picture keeps its size in pixels before it is drawn from a raster of that size.
export const Settled = 8;

// How an upright box's picture is mirrored (see Raster): 1 left for right, 2 upside down.
export function mirrorOf(g) {
  return (g[2] < 0 ? 1 : 0) | (g[5] < 0 ? 2 : 0);
}

// Pictures waiting outside the game's box (a drawer's tools below it) are rasterised ahead at their size,
// so that a tray sliding in does not rasterise its dozen pictures in the frame it first shows: all of them
// when the whole box is drawn afresh or pictures came (a scene's start), else one a frame.
export function prepare(p, state, all) {
  const s = p.s;
  let budget = all ? Infinity : 1;
  const list = state.list;
  for (let i = 0; i < list.length && budget > 0; i++) {
    const it = list[i];
    const row = p.kinds[it.kind];
    const g = it.box;
    // Only what a picture draws from an exact raster: an upright picture drawn whole.
    if (!row.picture || g[3] !== 0 || g[4] !== 0 || (row.filled && it.fill < 1)) {
      continue;
    }
    const d = p.drawn.of(it);
    const pw = Math.round(s * Math.abs(g[2]));
    const ph = Math.round(s * Math.abs(g[5]));
    const mirror = mirrorOf(g);
    const key = exactKey(pw, ph, mirror) * 4096 + it.picture;
    if (d.ready === key) {
      continue;
    }
    const asset = state.assets[it.picture];
    const pic = asset ? p.pictures.of(asset) : null;
    if (!pic || pic.state !== PictureState.Ready) {
      continue; // looked at again once it has come
    }
    d.ready = key;
    const x0 = g[0] + Math.min(0, g[2]);
    const x1 = g[0] + Math.max(0, g[2]);
    const y0 = g[1] + Math.min(0, g[5]);
    const y1 = g[1] + Math.max(0, g[5]);
    const waiting = x1 <= 0 || x0 >= p.W || y1 <= 0 || y0 >= p.H;
    if (waiting && pw > 0 && ph > 0 && pw <= MaxSide && ph <= MaxSide && !pic.hasExact(pw, ph, mirror)) {
      pic.exactRaster(pw, ph, mirror, p.frames);
      budget--;
    }
  }
}

// A picture's size in whole device pixels, and how many frames it has kept it: one drawn upright at the same
// size for a few frames is drawn from a raster of exactly that size (see picture.js), and is drawn again each
// frame until then.
export function settle(p, it, d, row) {
  const g = it.box;
  const s = p.s;
  const pw = Math.round(s * Math.abs(g[2]));
  const ph = Math.round(s * Math.abs(g[5]));
  if (d.still < 0) {
    d.still = Settled; // first drawn at this size: most pictures keep it
  } else if (pw !== d.pw || ph !== d.ph) {
    d.still = 0;
  } else if (d.still < Settled) {
    d.still++;
  }
  d.pw = pw;
  d.ph = ph;
  d.settling = d.still < Settled && row.picture && g[3] === 0 && g[4] === 0;
}
