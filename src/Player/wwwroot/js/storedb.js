// The game's values in IndexedDB, the page's store of record: a record per key, { v: the value as the game
// stores it (null once removed), n: the key's writes so far }. A write is one read-write transaction, which
// runs in turn with every other tab's, so a change applies to the value stored at that moment; it is on disk
// when the transaction completes ("strict"). The database's making takes over the values kept in local storage.

import { applied } from './storevalues.js';
import { localValues } from './storelocal.js';

const Values = 'values';

/** The game's values in IndexedDB. */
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
          const values = open.result.createObjectStore(Values);
          localValues().forEach((v, key) => values.put({ v, n: 1 }, key));
        };
        open.onsuccess = () => resolve(new DatabaseRecord(open.result));
        open.onerror = () => refused(open.error);
      } catch (e) {
        refused(e);
      }
    });
  }

  /** @returns {Promise<Map<string, {v: string | null, n: number}>>} every record (a value that is not text as one the game cannot read) */
  load() {
    return this.run('readonly', (store, values) => {
      const all = store.openCursor();
      all.onsuccess = () => {
        const c = all.result;
        if (c !== null) {
          values.set(String(c.key), { v: typeof c.value?.v === 'string' || c.value?.v === null ? c.value.v : '', n: Number(c.value?.n) || 0 });
          c.continue();
        }
      };
    }, new Map());
  }

  /**
   * Applies changes (key, kind, value, ...) to the values stored now, all or none.
   * @param {string[]} ops @returns {Promise<(string | number | null)[]>} once on disk: key, value stored (null: none), its write's number, ...
   */
  write(ops) {
    return this.run('readwrite', (store, results, fail) => {
      const keys = [...new Set(ops.filter((_, i) => i % 3 === 0))];
      for (const key of keys) {
        const get = store.get(key);
        get.onsuccess = () => {
          let v = typeof get.result?.v === 'string' ? get.result.v : null;
          for (let i = 0; i + 2 < ops.length; i += 3) {
            v = ops[i] === key ? applied(v, ops[i + 1], ops[i + 2]) : v;
          }
          const n = (Number(get.result?.n) || 0) + 1;
          try {
            store.put({ v, n }, key);
          } catch (e) {
            fail(e);
            return;
          }
          results.push(key, v, n);
          try {
            if (results.length === 3 * keys.length) {
              store.transaction.commit?.();
            }
          } catch {
            // already ending: how it ends says whether it was stored
          }
        };
      }
    }, []);
  }

  // A transaction of `mode` that `fill` makes its requests in (and calls `fail` with what refused one); `out`
  // once it has completed.
  run(mode, fill, out) {
    return new Promise((resolve, reject) => {
      const tx = this.db.transaction(Values, mode, { durability: 'strict' });
      let failure = null;
      tx.oncomplete = () => resolve(out);
      tx.onabort = () => reject(failure ?? tx.error ?? new Error('the transaction was cut off'));
      fill(tx.objectStore(Values), out, (e) => {
        failure = e;
        tx.abort();
      });
    });
  }
}
