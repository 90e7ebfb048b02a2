// The game's values in the browser's local storage, where earlier versions of the page kept them and where a
// browser without IndexedDB still keeps them: an item per key ("playcare:" and the key, the value as the game
// stores it) and, from earlier versions, a journal item per tab of changes not yet applied. Local storage
// reaches the disk seconds after a write: a value here is only as safe as the browser makes it.

import { applied, refusal } from './storevalues.js';

const Prefix = 'playcare:';

/** @returns {Map<string, string>} every value, the journals applied on top (a change the rules refuse left out with one line) */
export function localValues() {
  const values = new Map();
  try {
    const keys = Array.from({ length: localStorage.length }, (_, i) => localStorage.key(i) ?? '').sort();
    keys.filter((k) => k.startsWith(Prefix)).forEach((k) => values.set(k.slice(Prefix.length), localStorage.getItem(k) ?? ''));
    for (const journal of keys.filter((k) => k.startsWith('playcare~journal:'))) {
      let ops = [];
      try {
        ops = JSON.parse(localStorage.getItem(journal) ?? '[]');
      } catch {
        console.warn(`The stored journal "${journal}" is not readable; it is left out.`);
      }
      for (let i = 0; Array.isArray(ops) && i + 2 < ops.length; i += 3) {
        const why = typeof ops[i] === 'string' ? refusal(ops[i + 1], ops[i + 2]) : 'its key is not text';
        const next = why === '' ? applied(values.get(ops[i]) ?? null, ops[i + 1], ops[i + 2]) : undefined;
        if (why !== '') {
          console.warn(`A change of "${ops[i]}" in the stored journal "${journal}" is refused: ${why}.`);
        } else if (next === null) {
          values.delete(ops[i]);
        } else {
          values.set(ops[i], next);
        }
      }
    }
  } catch (e) {
    console.warn('The values in the browser\'s local storage cannot be read:', e.message || e);
  }
  return values;
}

/** The game's values in local storage, where the browser has no IndexedDB for them. */
export class LocalRecord {
  /** @returns {Promise<Map<string, {v: string | null, n: number}>>} every value; n is 0: no order of writes is kept */
  async load() {
    return new Map([...localValues()].map(([key, v]) => [key, { v, n: 0 }]));
  }

  /** @param {string[]} ops changes (key, kind, value, ...) applied to the values stored now: all, or on a refusal none @returns {Promise<(string | number | null)[]>} key, value stored (null: none), 0, ... */
  async write(ops) {
    const undo = new Map();
    const results = [];
    const put = (key, raw) => (raw === null ? localStorage.removeItem(Prefix + key) : localStorage.setItem(Prefix + key, raw));
    try {
      for (let i = 0; i + 2 < ops.length; i += 3) {
        const raw = localStorage.getItem(Prefix + ops[i]);
        undo.set(ops[i], undo.has(ops[i]) ? undo.get(ops[i]) : raw);
        results.push(ops[i], applied(raw, ops[i + 1], ops[i + 2]), 0);
        put(ops[i], results.at(-2));
      }
      return results;
    } catch (e) {
      undo.forEach((raw, key) => {
        try {
          put(key, raw);
        } catch {
          // a put-back refused all the same is left as the write made it
        }
      });
      throw e;
    }
  }
}
