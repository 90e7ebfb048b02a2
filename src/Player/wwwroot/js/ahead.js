// Work done ahead of a scene switch, in the page's idle moments (see idle.js): the engine reads and checks the
// scenes a child can open next from this one, a few milliseconds at a time, and the pictures of each scene
// it has finished are then loaded, a few at a time, while the child's finger rests (each is read on the
// page's thread as it comes, which a frame of play would feel). The frame that switches then only builds the scene, and
// its pictures are there to draw rather than fetched and read all at once. Nothing done here changes the
// game: reading and loading only. What is loaded is kept as every picture drawn is (see pictures.js).

import { idleMoment } from './idle.js';

// A piece runs when the next frame is at least Slice ms away and takes at most Budget ms of it; a page busy
// for Overdue ms gets one piece anyway.
const Slice = 4;
const Budget = 6;
const Overdue = 2000;
// Pictures loading ahead at once: each is read (its SVG parsed) on the page's thread as it comes.
const AtOnce = 4;
// A scene's first moments are its own: its pictures are rasterised and its opening moves play. Work ahead
// waits this long after a switch.
const Quiet = 1000;
// While the child plays, the next piece or picture waits this long and is asked for again.
const Later = 250;

/**
 * Starts the work ahead; it stops by itself once the next scenes are read and their pictures loaded, and
 * starts again for the next scenes of each scene that opens.
 * @param {(ms: number) => string[] | null} prepare reads on for about ms; the pictures of the scenes it
 * finished, or null once nothing is left
 * @param {{ ahead(path: string): Promise<void> }} pictures the page's pictures
 * @param {() => boolean} playing whether the child is playing now: reading and pictures wait for a pause
 * @returns {() => void} to be called when a scene opens
 */
export function workAhead(prepare, pictures, playing) {
  const idle = idleMoment(Slice, Overdue);
  /** @type {string[]} */
  const waiting = [];
  let loading = 0;
  let reading = true;
  let asked = false;
  let quietUntil = performance.now() + Quiet;
  const again = () => {
    if (!asked) {
      asked = true;
      idle(next);
    }
  };
  const next = (/** @type {number} */ ms) => {
    asked = false;
    const wait = quietUntil - performance.now();
    if (wait > 0) {
      setTimeout(again, wait);
      return;
    }
    // A piece can be a whole scene file's parse, longer than a frame on a slow phone: it too waits for a rest.
    if (reading && playing()) {
      setTimeout(again, Later);
      return;
    }
    if (reading) {
      const paths = prepare(Math.min(Budget, ms - 1));
      if (paths === null) {
        reading = false;
      } else {
        waiting.push(...paths);
      }
    }
    if (waiting.length > 0 && playing()) {
      if (reading) {
        again();
      } else {
        setTimeout(again, Later);
      }
      return;
    }
    while (waiting.length > 0 && loading < AtOnce) {
      loading++;
      pictures.ahead(/** @type {string} */ (waiting.shift())).then(() => {
        loading--;
        again();
      });
    }
    if (reading || (waiting.length > 0 && loading < AtOnce)) {
      again();
    }
  };
  again();
  return () => {
    quietUntil = performance.now() + Quiet;
    waiting.length = 0; // the last scene's next scenes; this one's come from its own reading
    reading = true;
    again();
  };
}
