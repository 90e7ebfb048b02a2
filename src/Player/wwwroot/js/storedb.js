// The game's values in IndexedDB, the page's store of record: a record per key, { v: the value as the game
// stores it (null once removed), n: the key's writes so far }. A write is one read-write transaction, which
// runs in turn with every other tab's, so a change applies to the value stored at that moment; it is on disk
// when the transaction completes ("strict"). Making the database takes over the values in local storage.
// Beside the values, a record per tab's journal (storejournal.js), keyed ["journal", its name], which no
// value's key (text) can be: { v: null, n: 0, seq: the number of the last change taken from it }, written in
// the transaction that takes them, so that a change handed on again is not applied twice.

import { replayed } from './storevalues.js';
import { localValues } from './storelocal.js';

export class DatabaseRecord {
  /** @param {IDBDatabase} db */
  constructor(db) {
    this.db = db;
  }

  /** @returns {Promise<DatabaseRecord | null>} null where the browser has no IndexedDB or refuses it (some private modes) */
  static open() {
    return new Promise((resolve) => {
      const refused = (e) => {
        console.warn('The browser keeps no IndexedDB for the game; its progress goes to local storage instead:', e?.message || e);
        resolve(null);
      };
      try {
        const open = indexedDB.open('playcare', 1);
        // In the making's own transaction: a move cut off is made again at the next visit.
        open.onupgradeneeded = () => {
          const values = open.result.createObjectStore('values');
          localValues().forEach((v, key) => values.put({ v, n: 1 }, key));
        };
        open.onsuccess = () => {
          // A later build's tab that makes the database anew waits for none of this build's.
          open.result.onversionchange = () => open.result.close();
          resolve(new DatabaseRecord(open.result));
        };
        open.onerror = () => refused(open.error);
      } catch (e) {
        refused(e);
      }
    });
  }

  /** @returns {Promise<Map<string, {v: string | null, n: number}>>} every record (a value that is not text as one the game cannot read) */
  load() {
    return this.run('readonly', (store, values) => {
      const keys = store.getAllKeys();
      const all = store.getAll();
      all.onsuccess = () => all.result.forEach((r, i) => {
        const key = keys.result[i];
        if (typeof key === 'string') {
          values.set(key, { v: typeof r?.v === 'string' || r?.v === null ? r.v : '', n: Number(r?.n) || 0 });
        }
      });
    }, new Map());
  }

  /** @param {string} journal @returns {Promise<number>} the number of the last change the database took from the journal, 0 for none */
  taken(journal) {
    return this.run('readonly', (store, out) => {
      const get = store.get(['journal', journal]);
      get.onsuccess = () => { out.seq = Number(get.result?.seq) || 0; };
    }, { seq: 0 }).then((out) => out.seq);
  }

  /**
   * @param {string[]} ops changes (key, kind, value, ...) applied to the values stored now, all or none
   * @param {{ name: string, seqs: number[] } | null} from the journal they are in and the number of each: one the database took before is left out
   * @returns {Promise<(string | number | null)[]>} once on disk: key, value stored (null: none), its write number, ...
   */
  write(ops, from = null) {
    return this.run('readwrite', (store, results, fail) => {
      const apply = (/** @type {number} */ last) => {
        const taken = from ? ops.filter((_, i) => from.seqs[Math.floor(i / 3)] > last) : ops;
        for (const key of new Set(ops.filter((_, i) => i % 3 === 0))) {
          const get = store.get(key);
          get.onsuccess = () => {
            const had = typeof get.result?.v === 'string' ? get.result.v : null;
            const n = Number(get.result?.n) || 0;
            if (!taken.some((k, i) => i % 3 === 0 && k === key)) {
              results.push(key, had, n); // taken before: as it is stored
              return;
            }
            const v = replayed(had, key, taken);
            try {
              store.put({ v, n: n + 1 }, key);
              results.push(key, v, n + 1);
            } catch (e) {
              fail(e);
            }
          };
        }
        const seq = Math.max(last, ...(from?.seqs ?? []));
        if (from && seq > last) {
          try {
            store.put({ v: null, n: 0, seq }, ['journal', from.name]);
          } catch (e) {
            fail(e);
          }
        }
      };
      if (from === null) {
        apply(0);
      } else {
        const marker = store.get(['journal', from.name]);
        marker.onsuccess = () => apply(Number(marker.result?.seq) || 0);
      }
    }, []);
  }

  // A transaction that `fill` makes its requests in (calling `fail` with what refused one); `out` once complete.
  run(mode, fill, out) {
    return new Promise((resolve, reject) => {
      const tx = this.db.transaction('values', mode, { durability: 'strict' });
      let failure = null;
      tx.oncomplete = () => resolve(out);
      tx.onabort = () => reject(failure ?? tx.error ?? new Error('the transaction was cut off'));
      fill(tx.objectStore('values'), out, (e) => {
        failure = e;
        tx.abort();
      });
    });
  }
}
