// A scene switch without a frozen frame: when the game opens another scene, the canvas keeps the last scene's
// picture while the new one's pictures come and are rasterised, a few milliseconds of each frame, and shows
// the new scene once they all are. A picture still on its way keeps it at most MaxLoadingMs (the scene is then
// shown, and the picture drawn once it comes), the rasterising at most MaxHeldMs. The new scene's first
// picture is then drawn from rasters already made, not rasterised all in one long frame. The game's frames
// run meanwhile; only the canvas waits. A question about the canvas's pixels ends the wait.

import { PictureState, MaxSide } from './pictures.js';
import { mirrorOf } from './paint/rasters.js';
import { kindsByNumber } from './paint/kinds.js';

const MaxLoadingMs = 1500;
const MaxHeldMs = 3000;
// Milliseconds of each frame spent rasterising.
const Budget = 8;

export class SwitchHold {
  /** @param {import('./paint/host.js').PaintHost} painter */
  constructor(painter) {
    this.painter = painter;
    this.kinds = []; // each kind's painter by its number, once the frame layout is known
    this.scene = '';
    this.since = -1; // when the canvas began keeping the last scene's picture; -1: it does not
    this.shows = ''; // the scene the canvas shows
  }

  /**
   * Whether the canvas keeps its picture this frame: the game switched scenes and the new scene's pictures
   * are not all come and rasterised yet.
   * @param {any} state the renderer's state
   */
  holds(state) {
    const p = this.painter;
    if (state.scene !== this.scene) {
      // The first scene has no picture before it to keep, nor one the canvas has not been sized for.
      this.since = this.scene === '' || !p.box ? -1 : performance.now();
      this.scene = state.scene;
      if (this.since >= 0) {
        p.pictures.fresh = false;
        p.pictures.forget();
        p.pictures.keepOnly(state.assets); // a scene's assets all come with its first frame
        p.pictures.fresh = true; // what is rasterised now is the new scene's: the painter keeps it
      }
    }
    if (this.since >= 0) {
      const loading = this.prepare(state);
      const held = performance.now() - this.since;
      if (loading === 0 || (loading < 0 && held >= MaxLoadingMs) || held >= MaxHeldMs) {
        this.since = -1;
      }
    }
    if (this.since < 0) {
      this.shows = state.scene;
    }
    return this.since >= 0;
  }

  // Rasterises the new scene's upright pictures at the sizes the painter will copy them at, for Budget ms
  // at most. 0 when all are ready; -1 when a picture has not come; 1 when rasterising is left. Where a worker
  // paints, it is handed these rasters when it asks for them (see remote.js).
  prepare(state) {
    const p = this.painter;
    if (this.kinds.length === 0) {
      this.kinds = kindsByNumber();
    }
    const t0 = performance.now();
    const s = p.box.w / state.W;
    p.pictures.frame(s);
    let left = 0;
    for (const it of state.list) {
      const row = this.kinds[it.kind];
      const g = it.box;
      if (!row || !row.picture) {
        continue;
      }
      const asset = state.assets[it.picture];
      const pic = asset ? p.pictures.of(asset) : null;
      if (!pic || pic.state === PictureState.Failed) {
        continue;
      }
      if (pic.state === PictureState.Loading) {
        left = -1;
        continue;
      }
      if (g[3] !== 0 || g[4] !== 0 || (row.filled && it.fill < 1)) {
        continue; // drawn scaled from a size step, made as it is drawn
      }
      const pw = Math.round(s * Math.abs(g[2]));
      const ph = Math.round(s * Math.abs(g[5]));
      const mirror = mirrorOf(g);
      if (pw <= 0 || ph <= 0 || pw > MaxSide || ph > MaxSide || pic.hasExact(pw, ph, mirror)) {
        continue;
      }
      if (performance.now() - t0 >= Budget) {
        left ||= 1;
        continue;
      }
      pic.exactRaster(pw, ph, mirror, p.painter ? p.painter.frames : 0);
    }
    return left;
  }

  // The canvas shows the new scene now (a question about its pixels).
  end() {
    this.since = -1;
  }
}
