// The drawing worker runs the page's painter (see paintworker.js): there the page's canvas types are the
// offscreen ones, and the page-only names its modules reach only on the page's thread are left untyped.
type HTMLCanvasElement = OffscreenCanvas;
type CanvasRenderingContext2D = OffscreenCanvasRenderingContext2D;
declare const document: any;
declare const Image: { new (): any };
