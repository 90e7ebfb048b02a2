// The frame's decoder: reads the span of 32-bit words the engine hands over each frame (the render list's size
// and the items that changed, the rectangles some items are clipped to, the frame's sound cues and bursts; see
// PageFrame.cs) into the state the painter draws from. It needs no .NET runtime, so that the page and the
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
    this.place = -1; // in draw order; -1 once it left its place (drawn again wherever it is listed next)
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
    this.written = 0; // the hand-over (Changes.serial) it was last written in
    this.slot = slot; // its number in tables others keep of items, not another's until the painter took its going
    this.seen = 0;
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
 * What changed since the painter last took the frame: the items that left their place (it repaints where
 * they were), how many were written, and whether everything is drawn afresh. The decoder adds to it frame by
 * frame, however many frames come between two drawings; the painter reads it and says it took it.
 */
export class Changes {
  constructor() {
    this.gone = [];
    this.written = 0;
    this.full = false;
    this.serial = 1; // items written since the last take carry it (Item.written)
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
    this.stamp = 0;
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
    const n = w[H.Items];
    const m = w[H.Changed];
    const items = state.items;
    const list = state.list;
    const changed = state.changed;
    const gone = changed.gone;
    for (let i = n; i < list.length; i++) {
      gone.push(list[i]);
      list[i].place = -1;
    }
    if (gone.length > 4 * n + 64) {
      // Many frames without a drawing (the test clock's runs): the renderer draws everything once instead.
      gone.length = 0;
      changed.full = true;
    }
    list.length = n;
    // Only the items the list changed come; the others stay as they are, where they are. One that comes as it
    // was drawn (listed again, or moved to another place as others came or went) is not drawn again for it:
    // where an item left a place the renderer repaints anyway (gone), over and under what is there now.
    let at = Layout.HeaderWords;
    for (let c = 0; c < m; c++, at += Layout.ItemWords) {
      const place = w[at + I.Place];
      const id = w[at + I.Id];
      let it = items.get(id);
      if (!it) {
        it = new Item(id, changed.slot());
        items.set(id, it);
      }
      const was = list[place];
      if (was !== undefined && was !== it) {
        gone.push(was);
        was.place = -1; // drawn again wherever it is listed next
      }
      const g = it.box;
      const tx = texts[w[at + I.Text]] ?? '';
      if (it.place < 0 || it.kind !== w[at + I.Kind] || g[0] !== r[at + I.OriginX] || g[1] !== r[at + I.OriginY] || g[2] !== r[at + I.AxisXX]
        || g[3] !== r[at + I.AxisXY] || g[4] !== r[at + I.AxisYX] || g[5] !== r[at + I.AxisYY] || it.color !== w[at + I.Color] >>> 0
        || it.fillColor !== w[at + I.FillColor] >>> 0 || it.picture !== w[at + I.Picture] || it.fill !== r[at + I.Fill] || it.text !== tx
        || it.fontPixels !== r[at + I.FontPixels] || it.mask !== w[at + I.Mask] || it.button !== w[at + I.Button] || it.clip !== w[at + I.Clip]) {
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
        it.text = tx;
        it.fontPixels = r[at + I.FontPixels];
        it.mask = w[at + I.Mask];
        it.button = w[at + I.Button];
        it.clip = w[at + I.Clip];
        it.written = changed.serial;
        changed.written++;
      }
      it.place = place;
      list[place] = it;
    }
    if (m > 0 && items.size > 2 * n + 32) {
      // Items that went long ago are forgotten; those listed are kept with what the renderer keeps of them.
      const stamp = ++this.stamp;
      for (let i = 0; i < n; i++) {
        list[i].seen = stamp;
      }
      for (const [id, it] of items) {
        if (it.seen !== stamp) {
          items.delete(id);
          changed.freed.push(it.slot);
        }
      }
    }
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
