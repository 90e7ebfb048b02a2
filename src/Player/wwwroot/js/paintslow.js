// A measurement's stand-in for a slower processor ("?paintslow=N", the painting measurement): the drawing
// worker loads it only then. The browser's CPU throttle slows the page's thread but not a worker's, so each
// frame's work is made to take N times as long by hand.

/**
 * What the worker runs after each frame it drew.
 * @param {number} slow how many times as long a frame's work takes
 * @param {OffscreenCanvasRenderingContext2D} screen the canvas drawn on
 * @returns {(t0: number) => void} called with the time the frame's work began
 */
export function slowDown(slow, screen) {
  return (t0) => {
    screen.getImageData(0, 0, 1, 1); // what it drew rasterised now, so that it is timed
    const until = performance.now() + (slow - 1) * (performance.now() - t0);
    while (performance.now() < until) {
      // as a slower processor would take
    }
  };
}
