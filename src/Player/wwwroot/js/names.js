// The accessible names of what is drawn: the canvas's fallback content holds one button per button on the
// screen, named by its label (or its asset's name in words), so that a screen reader can tell them apart and
// a keyboard can press them. Refreshed every few frames, and rebuilt only when the buttons change.

import { Kind, Button } from './layout.js';

// "btnMusicOn" → "btn music on"
function words(name) {
  return String(name).replace(/([a-z0-9])([A-Z])/g, '$1 $2').replace(/[_-]+/g, ' ').toLowerCase().trim();
}

// A button that is on the screen and not see-through.
function shown(it) {
  return !!it && it.kind === Kind.Image && (it.button & Button.IsButton) !== 0 && (it.color & 255) > 0;
}

export class Names {
  constructor(canvas) {
    this.canvas = canvas;
    this.list = document.createElement('div');
    this.list.setAttribute('role', 'group');
    this.list.setAttribute('aria-label', 'Buttons on the screen');
    canvas.appendChild(this.list);
    this.ids = [];
    this.assets = [];
    this.live = [];
    // Set by the page: presses the screen point (x, y) in engine pixels, origin bottom-left.
    this.onPress = null;
    this.state = null;
  }

  update(state) {
    this.state = state;
    let n = 0;
    let same = true;
    for (const it of state.list) {
      if (shown(it)) {
        same = same && this.ids[n] === it.id && this.assets[n] === it.picture && this.live[n] === ((it.button & Button.Interactable) !== 0);
        n++;
      }
    }
    if (!same || n !== this.ids.length) {
      this.rebuild(state);
    }
  }

  rebuild(state) {
    this.ids = [];
    this.assets = [];
    this.live = [];
    this.list.replaceChildren();
    for (const it of state.list) {
      if (!shown(it)) {
        continue;
      }
      const id = it.id;
      const asset = state.assets[it.picture];
      const button = document.createElement('button');
      button.type = 'button';
      button.textContent = asset ? asset.label || words(asset.name) : 'button';
      if ((it.button & Button.Interactable) === 0) {
        button.setAttribute('aria-disabled', 'true');
      }
      button.addEventListener('click', () => this.press(id));
      this.list.appendChild(button);
      this.ids.push(id);
      this.assets.push(it.picture);
      this.live.push((it.button & Button.Interactable) !== 0);
    }
  }

  // A press in the middle of the button's box, as a finger would make it.
  press(id) {
    const it = this.state?.items.get(id);
    if (!it || !this.onPress) {
      return;
    }
    const g = it.box;
    this.onPress(g[0] + (g[2] + g[4]) / 2, g[1] + (g[3] + g[5]) / 2);
  }

  // The names listed now, in draw order.
  current() {
    return [...this.list.children].map((b) => b.textContent);
  }
}
