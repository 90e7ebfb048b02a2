// A tab's changes on their way to IndexedDB, kept meanwhile in local storage, which takes a write at once,
// in the same step of script as the commit: a browser that ends the tab at any moment (a phone does) leaves
// them there. A journal is an item "playcare~pending:" and its slot, { seq: the number of its first change,
// ops: changes (key, kind, value, ...) }, numbered on from the slot's last; emptied once the database has
// them. Each live tab holds its slot through a Web Lock of the same name, so a tab that gets the lock of a
// slot with changes left proves their tab gone and hands them on; the database keeps the number of the last
// change it took of each slot, so a change handed on twice is applied once. Where the browser has no Web
// Locks (a page not served over https or from this machine), no tab can prove another gone: each takes a
// slot of its own and hands on the changes of every other journal, removing none.

import { refusal } from './storevalues.js';

const Prefix = 'playcare~pending:';

/** @typedef {{ name: string, seqs: number[], ops: string[] }} Entries the changes of a journal, each with its number */

const told = new Set(); // the journals found unreadable, each told once

export class Journal {
  /** @param {string} name @param {boolean} locked */
  constructor(name, locked) {
    this.name = name;
    this.locked = locked; // false where the browser has no Web Locks
    this.refused = false; // local storage turned a journal down (told once)
  }

  /**
   * This tab's slot: the first one no live tab holds and whose journal can be read, its lock held until the
   * tab ends.
   * @returns {Promise<Journal>}
   */
  static async claim() {
    const alone = () => new Journal(Prefix + (crypto.randomUUID?.() ?? `${Date.now()}-${Math.random()}`), false);
    if (!globalThis.navigator?.locks) {
      return alone();
    }
    for (let slot = 0; ; slot++) {
      const name = Prefix + slot;
      /** @type {(() => void) | null | undefined} undefined where the browser refuses the locks (a sandboxed frame) */
      const release = await new Promise((resolve) => {
        navigator.locks.request(name, { ifAvailable: true }, (lock) => (lock === null ? resolve(null) : new Promise((done) => resolve(() => done(undefined)))))
          .catch(() => resolve(undefined));
      });
      if (release === undefined) {
        return alone();
      }
      if (release !== null && read(name) !== undefined) {
        return new Journal(name, true);
      }
      release?.();
    }
  }

  /** @returns {string[]} the names of the other tabs' journals in local storage */
  others() {
    try {
      return Array.from({ length: localStorage.length }, (_, i) => localStorage.key(i) ?? '').filter((k) => k.startsWith(Prefix) && k !== this.name).sort();
    } catch {
      return [];
    }
  }

  /** Writes what is on its way (`seq` the number of the first change): at once, before anything else happens. @param {number} seq @param {string[]} ops */
  write(seq, ops) {
    try {
      if (ops.length === 0) {
        localStorage.removeItem(this.name);
      } else {
        localStorage.setItem(this.name, JSON.stringify({ seq, ops }));
      }
    } catch (e) {
      if (!this.refused) {
        console.warn(`The browser's local storage does not take the journal "${this.name}" (${e?.message || e}); a change is kept once IndexedDB has it.`);
      }
      this.refused = true;
    }
  }
}

/**
 * A journal's changes, each with its number; null for none; undefined, with one line naming it, for one
 * that cannot be read (left as it is). A change the rules refuse is left out with one line.
 * @param {string} name @returns {Entries | null | undefined}
 */
export function read(name) {
  let text = null;
  try {
    text = localStorage.getItem(name);
  } catch {
    return null;
  }
  if (text === null) {
    return null;
  }
  let journal = null;
  try {
    journal = JSON.parse(text);
  } catch {
    // told below
  }
  if (!Number.isSafeInteger(journal?.seq) || journal.seq < 1 || !Array.isArray(journal.ops)) {
    if (!told.has(name)) {
      told.add(name);
      console.warn(`The stored journal "${name}" is not readable; it is left as it is.`);
    }
    return undefined;
  }
  const entries = { name, seqs: /** @type {number[]} */ ([]), ops: /** @type {string[]} */ ([]) };
  for (let i = 0; i + 2 < journal.ops.length; i += 3) {
    const [key, kind, value] = journal.ops.slice(i, i + 3);
    const why = typeof key === 'string' ? refusal(kind, value) : 'its key is not text';
    if (why !== '') {
      console.warn(`A change of "${key}" in the stored journal "${name}" is refused: ${why}.`);
    } else {
      entries.seqs.push(journal.seq + i / 3);
      entries.ops.push(key, kind, value);
    }
  }
  return entries;
}

/** Removes a journal whose changes the database has. @param {string} name */
export function remove(name) {
  try {
    localStorage.removeItem(name);
  } catch {
    // left: its changes are applied once however often it is handed on
  }
}

/**
 * Runs `then` holding the lock of another tab's journal, at once or not at all (`now`), or else once its tab
 * ends; the lock is let go when `then` is done.
 * @template T @param {string} name @param {boolean} now @param {() => Promise<T>} then
 * @returns {Promise<T | null>} what `then` gave; null where another tab holds the lock (`now`)
 */
export function holding(name, now, then) {
  return /** @type {Promise<T | null>} */ (navigator.locks.request(name, { ifAvailable: now }, (lock) => (lock === null ? null : then())));
}
