// The pictures' reader, run in a sandboxed frame of its own (see picturereader.js): each picture read is an
// SVG document of the browser's own, and the browser visits every one at the end of each task of the thread
// that holds it. Held here, in a frame the browser runs apart, they cost the page's thread nothing. It reads
// each picture from its text and answers with its size; then makes the rasters asked for (mirrored as the
// page's own are, see pictures.js) and hands them over.
// Its messages: read (id, text), raster (id, n, w, h, mirror), drop (id); it answers read (id, w, h: 0 when
// it could not be read) and raster (n, bitmap or null, ms: the time it took to draw), and says up once it
// listens.

/** @type {Map<number, HTMLImageElement>} */
const read = new Map();

addEventListener('message', (e) => {
  const m = e.data;
  if (e.source !== parent || !m) {
    return;
  }
  if (m.t === 'read') {
    const image = new Image();
    image.onload = () => {
      read.set(m.id, image);
      parent.postMessage({ t: 'read', id: m.id, w: image.naturalWidth, h: image.naturalHeight }, '*');
    };
    image.onerror = () => parent.postMessage({ t: 'read', id: m.id, w: 0, h: 0 }, '*');
    image.src = `data:image/svg+xml,${encodeURIComponent(m.text)}`;
  } else if (m.t === 'raster') {
    const image = read.get(m.id);
    let bitmap = null;
    const t0 = performance.now();
    if (image) {
      const canvas = new OffscreenCanvas(m.w, m.h);
      const ctx = /** @type {OffscreenCanvasRenderingContext2D} */ (canvas.getContext('2d'));
      const mirror = m.mirror;
      if (mirror !== 0) {
        ctx.setTransform(mirror & 1 ? -1 : 1, 0, 0, mirror & 2 ? -1 : 1, mirror & 1 ? m.w : 0, mirror & 2 ? m.h : 0);
      }
      ctx.drawImage(image, 0, 0, m.w, m.h);
      bitmap = canvas.transferToImageBitmap();
    }
    parent.postMessage({ t: 'raster', n: m.n, bitmap, ms: performance.now() - t0 }, '*', bitmap ? [bitmap] : []);
  } else if (m.t === 'drop') {
    read.delete(m.id);
  }
});
parent.postMessage({ t: 'up' }, '*');
