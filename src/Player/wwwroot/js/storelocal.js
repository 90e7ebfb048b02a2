// The game's values in the browser's local storage, where earlier versions of the page kept them and where a
// browser without IndexedDB still keeps them: an item per key ("playcare:" and the key, the value as the game
// stores it) and, from earlier versions, a journal item per tab of changes not yet applied. Local storage
// reaches the disk seconds after a write: a value here is only as safe as the browser makes it.

import { applied, refusal } from './storevalues.js';

const Prefix = 'playcare:';
const JournalPrefix = 'playcare~journal:';

/** @returns {Map<string, string>} every value, the journals applied on top (a change the rules refuse left out with one line) */
export function localValues() {
  const values = new Map();
  try {
    const keys = Array.from({ length: localStorage.length }, (_, i) => localStorage.key(i) ?? '').sort();
    for (const key of keys.filter((k) => k.startsWith(Prefix))) {
      values.set(key.slice(Prefix.length), localStorage.getItem(key) ?? '');
    }
    for (const journal of keys.filter((k) => k.startsWith(JournalPrefix))) {
      let ops = [];
      try {
        ops = JSON.parse(localStorage.getItem(journal) ?? '[]');
      } catch {
        console.warn(`The stored journal "${journal}" is not readable; it is left out.`);
      }
      for (let i = 0; Array.isArray(ops) && i + 2 < ops.length; i += 3) {
        const why = typeof ops[i] === 'string' ? refusal(ops[i + 1], ops[i + 2]) : 'its key is not text';
        if (why !== '') {
          console.warn(`A change of "${ops[i]}" in the stored journal "${journal}" is refused: ${why}.`);
          continue;
        }
        const next = applied(values.get(ops[i]) ?? null, ops[i + 1], ops[i + 2]);
        next === null ? values.delete(ops[i]) : values.set(ops[i], next);
      }
    }
  } catch (e) {
    console.warn('The values in the browser\'s local storage cannot be read:', e.message || e);
  }
  return values;
}

/** The game's values in local storage, where the browser has no IndexedDB for them. */
export class LocalRecord {
  /** @returns {LocalRecord | null} null where local storage cannot be used at all */
  static open() {
    try {
      void localStorage.length;
      return new LocalRecord();
    } catch {
      return null;
    }
  }

  /** @returns {Promise<Map<string, {v: string | null, n: number}>>} every value; n is 0: no order of writes is kept */
  async load() {
    return new Map([...localValues()].map(([key, v]) => [key, { v, n: 0 }]));
  }

  /**
   * Applies changes (key, kind, value, ...) to the values stored now: all, or on a refusal none.
   * @param {string[]} ops @returns {Promise<(string | number | null)[]>} key, value stored (null: none), 0, ...
   */
  async write(ops) {
    const undo = new Map();
    const results = [];
    try {
      for (let i = 0; i + 2 < ops.length; i += 3) {
        const key = Prefix + ops[i];
        const raw = localStorage.getItem(key);
        undo.has(key) || undo.set(key, raw);
        const next = applied(raw, ops[i + 1], ops[i + 2]);
        next === null ? localStorage.removeItem(key) : localStorage.setItem(key, next);
        results.push(ops[i], next, 0);
      }
      return results;
    } catch (e) {
      for (const [key, raw] of undo) {
        try {
          raw === null ? localStorage.removeItem(key) : localStorage.setItem(key, raw);
        } catch {
          // a put-back refused all the same is left as the write made it
        }
      }
      throw e;
    }
  }
}
