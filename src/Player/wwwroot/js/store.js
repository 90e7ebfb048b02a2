// The game's stored values in the browser's local storage, which every tab and window of the game on this site
// shares: one item per key ("playcare:" and the key; the value "i:" and a number, or "s:" and text), and a
// version item that changes at every write, so that a tab sees another's writes before it writes.
//
// Tabs run in separate processes, and each reads the storage from its own copy, which the browser brings up to
// date a moment after another tab writes: a value read and written back in one step of script (a coin added)
// can still write over another tab's coin. So a write goes first into this tab's own journal item, at once
// (what the game saved is kept, whatever happens next), and from there into the values under a lock that every
// tab of the browser takes in turn (the Web Locks API), each change applied to the value stored at that moment.
// Each turn is numbered in IndexedDB, which every tab reads alike, and in the storage: the tab that has the
// lock waits, briefly, until its copy of the storage has the last turn before it reads. A journal left by a tab
// that closed meanwhile is applied by the next tab that opens. Where the lock is missing the values are
// written directly, as one step of script.

const Prefix = 'playcare:';
const VersionKey = 'playcare#version';
// The number of the last turn of the lock that applied a journal: what the lock's next holder waits to see.
const AppliedKey = 'playcare#applied';
const TurnsDatabase = 'playcare-store';
const JournalPrefix = 'playcare~journal:';
const LockName = 'playcare~store';
const TabLockPrefix = 'playcare~tab:';
// How long the lock's holder waits for its copy of the storage to catch up with the last turn.
const CatchUpMs = 500;
// A journal that could not be applied (the storage full) is tried again this often.
const RetryMs = 2000;

const IntMin = -2147483648;
const IntMax = 2147483647;

function readInt(raw) {
  if (raw === null || !raw.startsWith('i:') || !/^[+-]?\d+$/.test(raw.slice(2))) {
    return 0;
  }
  const n = Number(raw.slice(2));
  return n >= IntMin && n <= IntMax ? n : 0;
}

// One change ([key, kind, value]: "set" to a stored value, "add" a difference to the stored integer, "remove")
// applied to the value stored now (null when absent); null removes the key. A sum stops at the integer range,
// and anything but an integer counts as 0, as the game reads it.
function applied(raw, kind, value) {
  switch (kind) {
    case 'set':
      return value;
    case 'add':
      return `i:${Math.min(IntMax, Math.max(IntMin, readInt(raw) + Number(value)))}`;
    default:
      return null;
  }
}

// The turns' count in IndexedDB; null where there is none (the turn then only waits for the lock).
function openTurns() {
  return new Promise((resolve) => {
    try {
      const open = indexedDB.open(TurnsDatabase, 1);
      open.onupgradeneeded = () => open.result.createObjectStore('turns');
      open.onsuccess = () => resolve(open.result);
      open.onerror = () => resolve(null);
      open.onblocked = () => resolve(null);
    } catch {
      resolve(null);
    }
  });
}

function turnOf(db) {
  return new Promise((resolve) => {
    const get = db.transaction('turns').objectStore('turns').get('last');
    get.onsuccess = () => resolve(Number(get.result) || 0);
    get.onerror = () => resolve(0);
  });
}

function setTurn(db, n) {
  return new Promise((resolve) => {
    const tx = db.transaction('turns', 'readwrite');
    tx.objectStore('turns').put(n, 'last');
    tx.oncomplete = () => resolve();
    tx.onerror = () => resolve();
    tx.onabort = () => resolve();
  });
}

function token() {
  return `${Date.now().toString(36)}-${Math.random().toString(36).slice(2, 10)}`;
}

export class PageStore {
  constructor() {
    this.locks = navigator.locks ?? null;
    this.id = token();
    this.journalKey = JournalPrefix + this.id;
    this.journal = []; // this tab's changes not yet in the values, in order: key, kind, value, ...
    this.seen = ''; // the version this tab's values were last read at
    this.retry = 0;
    this.turns = null;
    // Turned off (the browser's settings, some private windows): reading it throws.
    this.available = true;
    try {
      void localStorage.length;
    } catch {
      this.available = false;
    }
    if (!this.locks) {
      console.warn('This browser has no Web Locks: two tabs of the game that save at the same moment may lose one of the saves.');
      return;
    }
    // Held while the tab lives: a journal whose tab holds no lock is one to apply for it.
    this.locks.request(TabLockPrefix + this.id, () => new Promise(() => {})).catch(() => {});
    this.turns = typeof indexedDB === 'object' ? openTurns() : Promise.resolve(null);
  }

  // A turn of the lock: once this tab's copy of the storage has every earlier turn (or a moment has passed),
  // apply(n) with the turn's number, then the number kept for the next turn.
  async turn(apply) {
    await this.locks.request(LockName, async () => {
      const db = await this.turns;
      const last = db ? await turnOf(db) : 0;
      const start = performance.now();
      while (Number(localStorage.getItem(AppliedKey) ?? 0) < last && performance.now() - start < CatchUpMs) {
        await new Promise((r) => setTimeout(r, 1));
      }
      const n = Math.max(last, Number(localStorage.getItem(AppliedKey) ?? 0)) + 1;
      if (apply(n) && db) {
        await setTurn(db, n);
      }
    });
  }

  // Before the game reads its values: applies the journals that tabs closed meanwhile have left.
  async open() {
    if (!this.locks) {
      return;
    }
    try {
      const held = new Set((await this.locks.query()).held.map((l) => l.name));
      await this.turn((n) => {
        let any = false;
        for (let i = 0; i < localStorage.length; i++) {
          const key = localStorage.key(i);
          const ops = key?.startsWith(JournalPrefix) && key !== this.journalKey && !held.has(TabLockPrefix + key.slice(JournalPrefix.length)) ? this.parseJournal(key) : null;
          if (ops !== null) {
            this.applyJournal(key, ops, n);
            any = true;
            i = -1; // the items have moved: look again from the start
          }
        }
        return any;
      });
    } catch (e) {
      console.warn('The changes a closed tab of the game left could not be stored yet:', e.message || e);
    }
  }

  parseJournal(key) {
    try {
      const ops = JSON.parse(localStorage.getItem(key) ?? '[]');
      return Array.isArray(ops) ? ops : [];
    } catch {
      console.warn(`The stored journal "${key}" is not readable; it is left as it is.`);
      return null;
    }
  }

  // The stored value of a key as this tab sees it: what the storage holds, with this tab's journal on top.
  get(key) {
    let raw = localStorage.getItem(Prefix + key);
    const j = this.journal;
    for (let i = 0; i < j.length; i += 3) {
      if (j[i] === key) {
        raw = applied(raw, j[i + 1], j[i + 2]);
      }
    }
    return raw;
  }

  // Every stored value as this tab sees it: key, value, key, value...
  all() {
    this.seen = localStorage.getItem(VersionKey) ?? '';
    const values = new Map();
    for (let i = 0; i < localStorage.length; i++) {
      const key = localStorage.key(i);
      if (key !== null && key.startsWith(Prefix)) {
        values.set(key.slice(Prefix.length), localStorage.getItem(key) ?? '');
      }
    }
    const j = this.journal;
    for (let i = 0; i < j.length; i += 3) {
      const next = applied(values.get(j[i]) ?? null, j[i + 1], j[i + 2]);
      if (next === null) {
        values.delete(j[i]);
      } else {
        values.set(j[i], next);
      }
    }
    const out = [];
    for (const [key, value] of values) {
      out.push(key, value);
    }
    return out;
  }

  // Whether another tab has stored something since this one last read its values.
  changed() {
    return (localStorage.getItem(VersionKey) ?? '') !== this.seen;
  }

  // Stores changes (key, kind, value, ...) before it returns, or throws the storage's refusal having stored
  // none of them.
  commit(ops) {
    if (!this.locks) {
      this.write(ops);
      return;
    }
    const before = this.journal.length;
    this.journal.push(...ops);
    try {
      localStorage.setItem(this.journalKey, JSON.stringify(this.journal));
      this.bump();
    } catch (e) {
      this.journal.length = before;
      try {
        if (before === 0) {
          localStorage.removeItem(this.journalKey);
        } else {
          localStorage.setItem(this.journalKey, JSON.stringify(this.journal));
        }
      } catch {
        // the journal item keeps the changes it had plus these, which the values take in turn
      }
      throw e;
    }
    this.applyLater();
  }

  applyLater() {
    this.turn((n) => this.applyOwn(n)).catch((e) => {
      console.warn('The game\'s saved changes wait in this tab\'s journal:', e.message || e);
      this.retryLater();
    });
  }

  retryLater() {
    if (this.retry === 0) {
      this.retry = setTimeout(() => {
        this.retry = 0;
        if (this.journal.length > 0) {
          this.applyLater();
        }
      }, RetryMs);
    }
  }

  // Holding the lock in turn n: this tab's journal into the values; whether it went in.
  applyOwn(n) {
    if (this.journal.length === 0) {
      return false;
    }
    try {
      this.applyJournal(this.journalKey, this.journal, n);
    } catch (e) {
      console.warn('The storage did not take the game\'s saved changes yet; they are kept in this tab\'s journal:', e.message || e);
      this.retryLater();
      return false;
    }
    this.journal.length = 0;
    return true;
  }

  // Holding the lock in turn n: a journal's changes into the values, then the journal gone; all or, on a
  // refusal, none.
  applyJournal(key, ops, n) {
    this.write(ops, String(n));
    localStorage.removeItem(key);
  }

  // Each change applied to the value stored now, and a new version (and the applied mark, when given); on a
  // refusal what was written is put back and the refusal thrown.
  write(ops, mark = null) {
    const undo = [];
    try {
      for (let i = 0; i + 2 < ops.length; i += 3) {
        const key = Prefix + ops[i];
        const raw = localStorage.getItem(key);
        undo.push(key, raw);
        const next = applied(raw, ops[i + 1], ops[i + 2]);
        if (next === null) {
          localStorage.removeItem(key);
        } else {
          localStorage.setItem(key, next);
        }
      }
      if (mark !== null) {
        undo.push(AppliedKey, localStorage.getItem(AppliedKey));
        localStorage.setItem(AppliedKey, mark);
      }
      undo.push(VersionKey, localStorage.getItem(VersionKey));
      this.bump();
    } catch (e) {
      for (let i = undo.length - 2; i >= 0; i -= 2) {
        try {
          if (undo[i + 1] === null) {
            localStorage.removeItem(undo[i]);
          } else {
            localStorage.setItem(undo[i], undo[i + 1]);
          }
        } catch {
          // a put-back refused all the same is left as the write made it
        }
      }
      throw e;
    }
  }

  // A new version; this tab's values stay current unless another tab had written since it last read.
  bump() {
    const stale = this.changed();
    const version = token();
    localStorage.setItem(VersionKey, version);
    if (!stale) {
      this.seen = version;
    }
  }
}
