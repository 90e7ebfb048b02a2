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
    this.again = /** @type {HTMLElement} */ (this.noticeBox.querySelector('.again'));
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

  // The card a scene that could not be opened shows, over the empty screen it left: a picture, a short line and
  // a big button. With home, the button leads home: it hides the card and calls home(). Without (the first
  // scene itself, or the game, cannot be opened, so home would only bring the card back) the card says so and
  // its button reloads the page; a cause, when given, is a small line for the grown-up. Shown once however
  // often it is asked for.
  broken(home, cause = '') {
    if (!this.card) {
      const card = document.createElement('div');
      card.id = 'broken-card';
      card.innerHTML = `
        <div class="card-body">
          <img class="card-picture" src="art/lost-box.svg" alt="">
          <p></p>
          <small class="card-cause" hidden></small>
          <button type="button" class="card-home"><img alt=""></button>
        </div>`;
      card.querySelector('.card-home').addEventListener('click', () => (this.onHome ? this.home() : location.reload()));
      this.noticeBox.parentElement.insertBefore(card, this.noticeBox);
      this.card = card;
    }
    this.onHome = home;
    this.card.querySelector('p').textContent = home ? 'This game could not be opened' : 'The game could not be opened';
    const small = /** @type {HTMLElement} */ (this.card.querySelector('.card-cause'));
    small.textContent = cause;
    small.hidden = !cause;
    const button = this.card.querySelector('.card-home');
    button.setAttribute('aria-label', home ? 'Back to the start' : 'Try again');
    /** @type {HTMLImageElement} */ (button.querySelector('img')).src = home ? 'art/home.svg' : 'art/reload.svg';
    this.card.hidden = false;
  }

  get cardShown() {
    return Boolean(this.card && !this.card.hidden);
  }

  // The card's home button (or the back key while the card is up).
  home() {
    if (this.cardShown) {
      this.card.hidden = true;
      this.onHome?.();
    }
  }

  // A small line in a corner, once, for the grown-up: the browser keeps no progress (its storage is full or
  // turned off). It covers no play and goes with its close button.
  storageNotice() {
    if (!this.storeNotice) {
      this.storeNotice = this.cornerNote('store-notice', 'Progress cannot be kept in this browser', 'art/no-save.svg');
    }
  }

  // A line in the same corner for the grown-up who passed the check: the page asked for could not open (the
  // device is offline, or the browser kept it shut). Without it the right answer would seem to do nothing.
  linkNotice(text) {
    if (!this.linkNote) {
      this.linkNote = this.cornerNote('link-notice', text);
    }
    this.linkNote.querySelector('span').textContent = text;
    this.linkNote.hidden = false;
  }

  // A note for the grown-up in the lower left corner, with an optional picture and a close button.
  cornerNote(id, text, picture = '') {
    const box = document.createElement('div');
    box.id = id;
    box.className = 'corner-note';
    box.setAttribute('role', 'status');
    box.innerHTML = `
      ${picture ? `<img src="${picture}" alt="">` : ''}
      <span></span>
      <button type="button" aria-label="Close this notice">&#x2715;</button>`;
    box.querySelector('span').textContent = text;
    box.querySelector('button').addEventListener('click', () => {
      box.hidden = true;
    });
    this.noticeBox.parentElement.insertBefore(box, this.noticeBox);
    return box;
  }
}
