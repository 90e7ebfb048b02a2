// The frame's decoder: reads the span of 32-bit words the engine hands over each frame (the render list's size,
// the items that changed or changed place with what changed in each, the ids of those gone, the rectangles
// some items are clipped to, the frame's sound cues and bursts; see PageFrame.cs) into the state the painter
// draws from. What changed is the engine's to say: the decoder takes what it is told. It needs no .NET runtime, so that the page and the
// drawing worker read the same words alike; texts come once each, as numbers into a table kept beside it.

import { Layout } from './layout.js';

// The six words of an item's box, in Item.box's order.
const BoxWords = ['OriginX', 'OriginY', 'AxisXX', 'AxisXY', 'AxisYX', 'AxisYY'];

/**
 * One drawn item as the frame's words give it. Its fields are named as the frame layout names its words
 * (`Color` is `color`, `FontPixels` `fontPixels`; the six box words are `box`), checked against the layout
 * at start (see checkItem), and only the decoder writes them: what the painter keeps of an item is its own
 * (see paint/drawn.js).
 */
export class Item {
  constructor(id, slot) {
    this.id = id; // stable while its object lives
    this.place = -1; // in draw order; -1 once it went
    this.kind = 0;
    this.box = [0, 0, 0, 0, 0, 0]; // origin x, y; the x axis's x, y; the y axis's x, y (screen pixels)
    this.color = 0; // 0xRRGGBBAA
    this.fillColor = 0;
    this.picture = -1; // in state.assets; -1: none
    this.fill = 1;
    this.text = '';
    this.fontPixels = 40;
    this.mask = 0;
    this.button = 0;
    this.clip = 0; // 0, or 1 + the item's rectangle in state.clips
    this.changes = 0; // what the engine last said changed in it (Layout.Change's bits)
    this.written = 0; // the hand-over (Changes.serial) it was last written in
    this.slot = slot; // its number in tables others keep of items, not another's until the painter took its going
  }
}

// Every word of the layout's item is a field of Item: a word the engine adds is named here before it is read.
export function checkItem() {
  const it = new Item(0, 0);
  for (const name of Object.keys(Layout.Item)) {
    const field = name[0].toLowerCase() + name.slice(1);
    if (!BoxWords.includes(name) && !(field in it)) {
      throw new Error(`The engine's frame layout has an item word ${name} that the page's items do not name.`);
    }
  }
}

/**
 * What changed since the painter last took the frame: the items that went (it repaints where they were), how
 * many are to be drawn again, and whether everything is drawn afresh. The decoder adds to it frame by
 * frame, however many frames come between two drawings; the painter reads it and says it took it.
 */
export class Changes {
  constructor() {
    this.gone = [];
    this.written = 0;
    this.full = false;
    this.serial = 1; // items to draw again since the last take carry it (Item.written)
    this.freed = []; // slots of items forgotten since then: others' tables still know them by it
    this.free = []; // slots to give new items
    this.slots = 0; // slots given
  }

  // A slot for a new item.
  slot() {
    return this.free.length > 0 ? this.free.pop() : this.slots++;
  }

  // The painter has drawn what changed: the next hand-over starts empty.
  taken() {
    this.gone.length = 0;
    this.written = 0;
    this.full = false;
    this.serial++;
    for (const slot of this.freed) {
      this.free.push(slot);
    }
    this.freed.length = 0;
  }
}

// A state for the painter to draw from, before the first frame: the screen's size and background, the items
// by id, the assets, the bursts playing, the frame's number, the scene's name and the frames read (the reader
// adds the items in draw order, the clip rectangles and the changes).
export function drawnState() {
  /** @type {Item[]} */
  const list = [];
  return { W: 1920, H: 1080, bg: 0x8cccf2ff, items: new Map(), assets: [], bursts: [], frame: 0, scene: '', messages: 0, list };
}

/**
 * Reads frames into a state: `items` (a Map by id), `list`, `changed`, `clips`, `W`, `H`, `bg`, `frame` and
 * `messages`; empties `bursts` in the frame a dialog comes up. on: { size(), sound(cue), burst(x, y, colour) }, called as the words say.
 */
export class FrameReader {
  constructor(state, on) {
    this.state = state;
    this.on = on;
    state.clips = []; // clip rectangles of the frame, four numbers each (min x, min y, max x, max y)
    /** @type {Item[]} */
    state.list = []; // the items in draw order
    state.changed = new Changes();
    this.texts = [''];
  }

  // One frame's words (w, and r the same words as reals).
  read(w, r) {
    const texts = this.texts;
    const on = this.on;
    const state = this.state;
    const H = Layout.Header;
    const I = Layout.Item;
    state.frame = w[H.Frame];
    state.messages++;
    if (w[H.Width] !== state.W || w[H.Height] !== state.H) {
      state.W = w[H.Width];
      state.H = w[H.Height];
      on.size();
    }
    state.bg = w[H.Background] >>> 0;
    if (w[H.Opened]) {
      // A dialog came up: the bursts playing are drawn over every item, and so would be over it.
      state.bursts.length = 0;
    }
    const C = Layout.Change;
    const drawn = C.Box | C.Color | C.Picture | C.Text | C.Look | C.New;
    const again = drawn | C.Moved;
    const n = w[H.Items];
    const m = w[H.Changed];
    const items = state.items;
    const list = state.list;
    const changed = state.changed;
    const gone = changed.gone;
    // The items gone first: an id gone and new in one frame (a scene load) is a new item.
    let at = Layout.HeaderWords + m * Layout.ItemWords;
    for (let c = 0; c < w[H.Gone]; c++, at += Layout.GoneWords) {
      const it = items.get(w[at]);
      if (it) {
        items.delete(it.id);
        gone.push(it);
        it.place = -1;
        changed.freed.push(it.slot);
      }
    }
    const after = at;
    if (gone.length > 4 * n + 64) {
      // Many frames without a drawing (the test clock's runs): the renderer draws everything once instead.
      gone.length = 0;
      changed.full = true;
    }
    list.length = n;
    // Only the items that changed or changed place come; the others stay as they are, where they are. An
    // item's fields are taken when the engine says one of them changed; it is drawn again when one did or it
    // moved over or under others; one only placed elsewhere (others came or went before it) is just put there.
    at = Layout.HeaderWords;
    for (let c = 0; c < m; c++, at += Layout.ItemWords) {
      const place = w[at + I.Place];
      const id = w[at + I.Id];
      const said = w[at + I.Changes];
      let it = items.get(id);
      const made = !it;
      if (!it) {
        it = new Item(id, changed.slot());
        items.set(id, it);
      }
      if (made || (said & drawn) !== 0) {
        const g = it.box;
        it.kind = w[at + I.Kind];
        g[0] = r[at + I.OriginX];
        g[1] = r[at + I.OriginY];
        g[2] = r[at + I.AxisXX];
        g[3] = r[at + I.AxisXY];
        g[4] = r[at + I.AxisYX];
        g[5] = r[at + I.AxisYY];
        it.color = w[at + I.Color] >>> 0;
        it.fillColor = w[at + I.FillColor] >>> 0;
        it.picture = w[at + I.Picture];
        it.fill = r[at + I.Fill];
        it.text = texts[w[at + I.Text]] ?? '';
        it.fontPixels = r[at + I.FontPixels];
        it.mask = w[at + I.Mask];
        it.button = w[at + I.Button];
        it.clip = w[at + I.Clip];
      }
      if (made || (said & again) !== 0) {
        it.written = changed.serial;
        changed.written++;
      }
      it.changes = said;
      it.place = place;
      list[place] = it;
    }
    at = after;
    const clips = state.clips;
    clips.length = w[H.Clips] * Layout.ClipWords;
    for (let c = 0; c < clips.length; c++, at++) {
      clips[c] = r[at];
    }
    for (let c = 0; c < w[H.Cues]; c++, at += Layout.CueWords) {
      const q = Layout.Cue;
      on.sound([w[at + q.Kind], w[at + q.Source], texts[w[at + q.Clip]] ?? '', r[at + q.Volume], w[at + q.Loop], r[at + q.Length]]);
    }
    for (let b = 0; b < w[H.Bursts]; b++, at += Layout.BurstWords) {
      on.burst(r[at + Layout.Burst.X], r[at + Layout.Burst.Y], w[at + Layout.Burst.Color] >>> 0);
    }
  }
}
