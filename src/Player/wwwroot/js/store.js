// The game's stored values in the page: a copy in memory, which the game reads synchronously, over the store
// of record that every tab of the game on this site shares, IndexedDB (storedb.js), or local storage where the
// browser has none (storelocal.js). A commit's changes go into the copy at once and on to the store of record
// in one transaction after this tab's earlier ones; until it completes the page shows no new frame
// (`saving`), so a value the screen shows is kept. Each tab tells the others what it stored, with each key's
// write number, so a late message never takes a value back. Changes the storage refuses stay in memory, with
// one line and the page's notice, and go again every two seconds of the game's frames. Until IndexedDB has
// them, they wait in this tab's journal in local storage as well (storejournal.js), which a browser ending
// the tab at any moment leaves for the next tab to hand on. (Local storage as the store of record takes a
// commit in its own step of script: it needs none.)

import { DatabaseRecord } from './storedb.js';
import { LocalRecord } from './storelocal.js';
import { Journal, holding, read, remove } from './storejournal.js';
import { refusal, replayed } from './storevalues.js';

const RetryFrames = 120;

export class PageStore {
  constructor() {
    this.base = /** @type {Map<string, {v: string | null, n: number}>} the record's values as this tab last heard */ (new Map());
    this.waiting = /** @type {string[]} changes not yet stored (key, kind, value, ...), the first `sent` under way */ ([]);
    this.sent = 0;
    this.journal = /** @type {Journal | null} */ (null);
    this.seq = 1; // the number of the first waiting change in this tab's journal
    this.record = /** @type {DatabaseRecord | LocalRecord | null} */ (null);
    this.channel = null;
    this.available = true; // false where nothing can be kept at all
    this.version = 0; // bumped when the copy takes another tab's value
    this.seen = 0; // the version at the game's last read of every value
    this.failure = ''; // why the last write was refused; '' while writes are stored
    this.sinceTry = 0;
    this.onRefused = () => {}; // once, when writes start being refused
  }

  async open() {
    const db = await DatabaseRecord.open();
    this.record = db;
    try {
      this.record ??= localStorage && new LocalRecord();
      const { told, later } = db ? await this.handOver(db) : { told: [], later: [] };
      this.base = await this.record.load();
      this.channel = new BroadcastChannel('playcare-store');
      this.channel.onmessage = (e) => this.learn(e.data);
      told.forEach((results) => this.channel?.postMessage(results));
      // A tab that lives on, or has only just ended: its changes are handed on once it has.
      later.forEach((name) => holding(name, false, () => this.hand(name)).then((results) => {
        if (results) {
          this.learn(results);
          this.channel?.postMessage(results);
        }
      }, (e) => console.warn(`The journal "${name}" was not handed on:`, e?.message || e)));
    } catch (e) {
      console.warn('The game\'s stored values cannot be read:', e.message || e);
    }
    this.available = this.record !== null;
  }

  // Takes this tab's journal and hands on to the database what ended tabs left in theirs. Returns what each
  // stored, for the other tabs, and the journals of tabs not yet proved gone.
  async handOver(db) {
    const journal = await Journal.claim();
    this.journal = journal;
    const told = [];
    const later = [];
    for (const name of [journal.name, ...journal.others()]) {
      const free = name === journal.name || !journal.locked; // this tab's own, or none can be proved gone
      try {
        const done = free ? [await this.hand(name)] : await holding(name, true, async () => [await this.hand(name)]);
        if (done === null) {
          later.push(name);
        } else if (done[0] !== null) {
          told.push(done[0]);
        }
      } catch (e) {
        console.warn(`The journal "${name}" was not handed on; it is left for the next visit:`, e?.message || e);
      }
    }
    try {
      this.seq = await db.taken(journal.name) + 1;
    } catch (e) {
      this.journal = null; // numbered from an unknown last change, the database might leave a new one out
      console.warn('The browser\'s storage did not say where this tab\'s journal goes on; changes are kept once IndexedDB has them:', e?.message || e);
    }
    return { told, later };
  }

  // The changes in a journal into the database (those it has taken already left out), and the journal
  // removed where this tab holds its lock. Returns what they stored, null for none.
  async hand(name) {
    const left = read(name);
    const results = left && left.ops.length > 0 ? await /** @type {DatabaseRecord} */ (this.record).write(left.ops, left) : null;
    if (left && this.journal?.locked) {
      remove(name);
    }
    return results;
  }

  // True while changes are on their way to the store of record (not while it refuses them, nor where there is none).
  get saving() { return this.waiting.length > 0 && this.failure === '' && this.record !== null; }

  // The value of a key as this tab sees it, null for none: the store of record's with this tab's changes on top.
  get(key) { return replayed(this.base.get(key)?.v ?? null, key, this.waiting); }

  // Every stored value as this tab sees it: key, value, key, value...
  all() {
    if (!this.available) {
      throw new Error('the browser keeps no storage for this site');
    }
    this.seen = this.version;
    const keys = new Set([...this.base.keys(), ...this.waiting.filter((_, i) => i % 3 === 0)]);
    return [...keys].flatMap((key) => (this.get(key) === null ? [] : [key, this.get(key)]));
  }

  // Whether another tab has stored something since the game last read every value.
  changed() { return this.version !== this.seen; }

  // Changes (key, kind, value, ...) into the copy and on to the store of record; one the rules refuse is
  // left out with one line.
  commit(ops) {
    for (let i = 0; i + 2 < ops.length; i += 3) {
      const why = refusal(ops[i + 1], ops[i + 2]);
      if (why !== '') {
        console.warn(`The change of "${ops[i]}" is refused and not stored: ${why}.`);
      } else {
        this.waiting.push(ops[i], ops[i + 1], ops[i + 2]);
      }
    }
    this.journal?.write(this.seq, this.waiting);
    this.send();
  }

  // Once a frame of the game.
  tick() {
    if (this.failure !== '' && ++this.sinceTry >= RetryFrames) {
      this.sinceTry = 0;
      this.send();
    }
  }

  send() {
    if (this.sent > 0 || this.waiting.length === 0 || this.record === null) {
      return;
    }
    this.sent = this.waiting.length;
    const from = this.journal && { name: this.journal.name, seqs: Array.from({ length: this.sent / 3 }, (_, i) => this.seq + i) };
    new Promise((resolve) => resolve(this.record.write(this.waiting.slice(0, this.sent), from))).then((results) => {
      const expected = results.filter((_, i) => i % 3 === 0).map((key) => this.get(key));
      this.waiting.splice(0, this.sent);
      this.seq += this.sent / 3;
      this.sent = 0;
      this.journal?.write(this.seq, this.waiting);
      this.learn(results, expected);
      this.channel?.postMessage(results);
      if (this.failure !== '') {
        this.failure = '';
        console.warn('Writes to the browser\'s storage work again; the waiting values are stored.');
      }
      this.send();
    }, (e) => {
      this.sent = 0;
      this.sinceTry = 0;
      if (this.failure === '') {
        console.warn(`The browser's storage did not take the game's values (${e?.message || e}); each is kept in memory and written again every two seconds.`);
        this.onRefused();
      }
      this.failure = String(e?.message || e || 'refused');
    });
  }

  // Stored values (key, value, write number, ...) into the copy, none older than the copy's; the game reads
  // again at its next look where what it sees of a key changed (from `expected`, what it saw).
  learn(results, expected = null) {
    for (let i = 0; i + 2 < results.length; i += 3) {
      const [key, v, n] = results.slice(i, i + 3);
      const was = expected ? expected[i / 3] : this.get(key);
      if (n === 0 || n > (this.base.get(key)?.n ?? 0)) {
        this.base.set(key, { v, n });
      }
      this.version += this.get(key) === was ? 0 : 1;
    }
  }
}
