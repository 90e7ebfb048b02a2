// The game's values in IndexedDB, the page's store of record: a record per key, { v: the value as the game
// stores it (null once removed), n: the key's writes so far }. A write is one read-write transaction, which
// runs in turn with every other tab's, so a change applies to the value stored at that moment; it is on disk
// when the transaction completes ("strict"). Making the database takes over the values in local storage.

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
      all.onsuccess = () => all.result.forEach((r, i) => values.set(String(keys.result[i]), { v: typeof r?.v === 'string' || r?.v === null ? r.v : '', n: Number(r?.n) || 0 }));
    }, new Map());
  }

  /** @param {string[]} ops changes (key, kind, value, ...) applied to the values stored now, all or none @returns {Promise<(string | number | null)[]>} once on disk: key, value stored (null: none), its write number, ... */
  write(ops) {
    return this.run('readwrite', (store, results, fail) => {
      for (const key of new Set(ops.filter((_, i) => i % 3 === 0))) {
        const get = store.get(key);
        get.onsuccess = () => {
          const v = replayed(typeof get.result?.v === 'string' ? get.result.v : null, key, ops);
          const n = (Number(get.result?.n) || 0) + 1;
          try {
            store.put({ v, n }, key);
            results.push(key, v, n);
          } catch (e) {
            fail(e);
          }
        };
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
