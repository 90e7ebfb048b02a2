// What the page adds to the browser's own types.
interface Window {
  /** The page's probes for people and tests (see main.js). */
  playcare: any;
  /** Older browsers' name for the audio context. */
  webkitAudioContext?: typeof AudioContext;
}
