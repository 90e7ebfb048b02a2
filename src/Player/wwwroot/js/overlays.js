// What lies over the canvas: the ads stand-in (a banner strip, a full-screen ad with a close button) and
// notices (the game has ended, or stopped on an error) with a button to play again.

export class Overlays {
  constructor(send) {
    this.send = send;
    this.view = { b: [], fs: null };
    this.scale = 1;
    this.banners = {
      top: document.getElementById('banner-top'),
      bottom: document.getElementById('banner-bottom'),
    };
    this.full = document.getElementById('fullscreen-ad');
    this.noticeBox = document.getElementById('notice');
    this.again = this.noticeBox.querySelector('.again');
    this.again.addEventListener('click', () => location.reload());
    this.end = document.getElementById('end-card');
    this.end.querySelector('.end-again').addEventListener('click', () => location.reload());
    for (const el of Object.values(this.banners)) {
      el.addEventListener('click', () => this.send({ t: 'bannertap' }));
    }
    this.full.querySelector('.ad-close').addEventListener('click', (e) => {
      e.stopPropagation();
      this.send({ t: 'adclose' });
    });
    this.full.querySelector('.ad-body').addEventListener('click', () => this.send({ t: 'adclick' }));
  }

  ads(view) {
    this.view = view;
    this.layout(this.scale);
  }

  // scale: CSS pixels per engine screen pixel.
  layout(scale) {
    this.scale = scale;
    const shown = { top: null, bottom: null };
    for (const b of this.view.b || []) {
      shown[b[3] === 'bottom' ? 'bottom' : 'top'] = b;
    }
    for (const [anchor, el] of Object.entries(this.banners)) {
      const b = shown[anchor];
      el.hidden = !b;
      if (b) {
        const [unit, w, h, , loaded] = b;
        el.style.width = `${Math.max(1, w * scale)}px`;
        el.style.height = `${Math.max(1, h * scale)}px`;
        // A child sees "Ad" and nothing more; the unit is kept for whoever inspects the page.
        el.textContent = loaded ? 'Ad' : '';
        el.dataset.unit = unit;
      }
    }
    const fs = this.view.fs;
    this.full.hidden = !fs;
    if (fs) {
      this.full.dataset.format = fs[0];
      this.full.dataset.unit = fs[1];
    }
  }

  // The game has ended: the end card covers it, with a big picture button for a new game.
  endCard() {
    this.end.hidden = false;
  }

  // A message over the game; with again, a button that reloads the page for a new game.
  notice(text, { again = false } = {}) {
    this.noticeBox.querySelector('p').textContent = text;
    this.again.hidden = !again;
    this.noticeBox.hidden = false;
  }
}
