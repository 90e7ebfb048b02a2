// Where the pictures are read while a worker draws (see pictureframe.js): in a sandboxed frame of their own,
// so that the SVG documents they are cost the page's thread nothing at the end of each of its tasks. The page
// fetches each file's text (through its offline cache as any file) and hands it over; the frame answers with
// the picture's size and makes the rasters the worker asks for. A frame that does not start (its script did
// not load) leaves the pictures to the page, read as images as where the page draws.

// How long after its frame loaded the reader's word that it listens may still come.
const StartGraceMs = 1000;

export class PictureReader {
  // failed(): the frame did not start; what was asked of it is asked again of the page.
  constructor(failed) {
    this.failed = failed;
    this.up = false;
    this.gone = false;
    /** @type {any[]} messages waiting for the frame to listen */
    this.early = [];
    /** @type {Map<number, (size: { w: number, h: number } | null) => void>} */
    this.reading = new Map();
    /** @type {Map<number, (made: { bitmap: ImageBitmap, ms: number } | null) => void>} */
    this.making = new Map();
    this.next = 1;
    this.frame = document.createElement('iframe');
    this.frame.sandbox.add('allow-scripts');
    this.frame.setAttribute('aria-hidden', 'true');
    this.frame.tabIndex = -1;
    this.frame.style.cssText = 'position:fixed;width:0;height:0;border:0;visibility:hidden';
    addEventListener('message', (e) => {
      if (e.source === this.frame.contentWindow && e.data) {
        this.receive(e.data);
      }
    });
    // The frame's script runs before its load, but its word may reach the page after the load does (the frame
    // runs apart): a frame loaded and still not up a moment later has no reader.
    this.frame.addEventListener('load', () => setTimeout(() => this.fail(), StartGraceMs));
    // Its script is read here (through the offline cache, which does not serve a sandboxed frame) and written
    // into the frame as it is: the server's policy allows exactly that text, by its hash.
    fetch(new URL('./pictureframe.js', import.meta.url))
      .then((r) => (r.ok ? r.text() : Promise.reject(new Error(`pictureframe.js: ${r.status}`))))
      .then(
        (text) => {
          this.frame.srcdoc = `<!doctype html><script>${text}</script>`;
          document.body.append(this.frame);
        },
        () => this.fail(),
      );
  }

  fail() {
    if (!this.up && !this.gone) {
      this.gone = true;
      console.warn('The pictures are read on the page: their frame did not start.');
      this.failed();
    }
  }

  receive(m) {
    if (m.t === 'up') {
      this.up = true;
      for (const e of this.early.splice(0)) {
        this.post(e);
      }
    } else if (m.t === 'read') {
      const done = this.reading.get(m.id);
      this.reading.delete(m.id);
      done?.(m.w > 0 && m.h > 0 ? { w: m.w, h: m.h } : null);
    } else if (m.t === 'raster') {
      const done = this.making.get(m.n);
      this.making.delete(m.n);
      done?.(m.bitmap ? { bitmap: m.bitmap, ms: m.ms } : null);
    }
  }

  post(m) {
    if (this.up) {
      this.frame.contentWindow?.postMessage(m, '*', m.bitmap ? [m.bitmap] : []);
    } else {
      this.early.push(m);
    }
  }

  /**
   * Reads the picture at url as id: its size once read, null when it could not be.
   * @returns {Promise<{ w: number, h: number } | null>}
   */
  read(id, url) {
    return fetch(url)
      .then((r) => (r.ok ? r.text() : Promise.reject(new Error(`${url}: ${r.status}`))))
      .then(
        (text) =>
          new Promise((done) => {
            this.reading.set(id, done);
            this.post({ t: 'read', id, text });
          }),
        () => null,
      );
  }

  /**
   * A raster of picture id, w × h pixels, mirrored (see Raster), and the time it took to draw; null when it
   * cannot be made.
   * @returns {Promise<{ bitmap: ImageBitmap, ms: number } | null>}
   */
  raster(id, w, h, mirror) {
    const n = this.next++;
    return new Promise((done) => {
      this.making.set(n, done);
      this.post({ t: 'raster', id, n, w, h, mirror });
    });
  }

  drop(id) {
    this.post({ t: 'drop', id });
  }

  // Answers what is still asked of a frame that failed: nothing comes from it.
  close() {
    for (const done of this.reading.values()) {
      done(null);
    }
    for (const done of this.making.values()) {
      done(null);
    }
    this.reading.clear();
    this.making.clear();
  }
}
