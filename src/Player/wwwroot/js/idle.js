// The page's idle moments between frames, for work done ahead (a sound made, a scene read, a picture
// loaded): the page's thread is the game's only one, so each piece is small and runs only when the browser
// says the next frame is at least `slice` ms away; a page never that idle runs one at least every `overdue` ms.
// Where the browser tells no idle moments, each piece runs as soon as the frame's task is done.

/**
 * @param {number} slice ms the next frame must be away at least
 * @param {number} overdue ms after which a piece runs however busy the page is
 * @returns {(f: (ms: number) => void) => void} runs f once, in the next idle moment, with the ms it may take
 */
export function idleMoment(slice, overdue) {
  const ask = globalThis.requestIdleCallback;
  if (!ask) {
    return (f) => setTimeout(() => f(slice), 0);
  }
  return (f) => {
    const wait = (/** @type {IdleDeadline} */ deadline) => {
      const left = deadline.timeRemaining();
      if (left >= slice || deadline.didTimeout) {
        f(Math.max(slice, left));
      } else {
        ask(wait, { timeout: overdue });
      }
    };
    ask(wait, { timeout: overdue });
  };
}
