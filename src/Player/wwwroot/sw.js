// The page's service worker: keeps every file the game can ask for in a cache named after this build, so that
// after the first visit every scene starts and plays, with every picture, with no network. bundle.json lists
// the files, each with a fingerprint of its content. What the game needs to start is kept at install; the
// scenes' pictures come after, in the background, in one download (pictures.pack.json holds them all) that the
// page asks for once the game runs. Every file the cache has, the page too, comes from the cache at once, never
// waiting for the network; a new build is a new worker (the page looks at this file on each visit, before its
// game starts), which keeps the new files and takes the page over, which then loads itself again under it (see
// main.js). The line above this comment names the build.
//
// Each file is fetched once: at a first visit the page has just fetched the files it starts with, and the
// install takes them from the browser's own cache (a file whose fingerprint does not match is fetched again);
// a later build takes every file whose fingerprint has not changed from the earlier build's cache. A file that
// cannot be had is left out, and kept at the page's next visit.

const Name = `playcare-${Build}`;
const List = 'bundle.json';
const Pack = 'pictures.pack.json';
const Scenes = 'scenes/';

// The pictures are in the pack: kept one by one they would be fetched twice.
function isPicture(f) {
  return f.startsWith(Scenes) && f.endsWith('.svg');
}

// The address the page asks for a file of the list by (see pictures.js), which is its key in the cache.
function address(f) {
  return new URL(f.split('/').map(encodeURIComponent).join('/'), self.registration.scope).href;
}

async function fingerprint(response) {
  const digest = new Uint8Array(await crypto.subtle.digest('SHA-256', await response.clone().arrayBuffer()));
  return Array.from(digest.subarray(0, 8), (b) => b.toString(16).padStart(2, '0')).join('');
}

// The files of a cache's build by path, with their fingerprints; null when it keeps no list.
async function filesOf(cache) {
  const kept = await cache.match(List);
  const list = kept ? await kept.json().catch(() => null) : null;
  return list?.files ?? null;
}

// The cache of the build before this one, with its list; null at a first visit.
async function earlier() {
  for (const key of (await caches.keys()).reverse()) {
    if (key.startsWith('playcare-') && key !== Name) {
      const cache = await caches.open(key);
      const files = await filesOf(cache);
      if (files) {
        return { cache, files };
      }
    }
  }
  return null;
}

// Keeps one file: from the earlier build when it has not changed, else from the browser's cache when that
// holds this very file, else from the network. False when it cannot be had now.
async function keep(cache, f, print, before) {
  const at = address(f);
  if (await cache.match(at)) {
    return true;
  }
  let response = before?.files[f] === print ? await before.cache.match(at) : undefined;
  try {
    for (const mode of response ? [] : /** @type {RequestCache[]} */ (['default', 'reload'])) {
      const r = await fetch(at, { cache: mode });
      if (r.ok && (await fingerprint(r)) === print) {
        response = r;
        break;
      }
    }
  } catch {
    // The network is gone: tried again at the next visit.
  }
  if (!response) {
    return false;
  }
  await cache.put(at, response.clone());
  if (f === 'index.html') {
    await cache.put(self.registration.scope, response);
  }
  return true;
}

// Keeps every file of the list but the pictures; the paths of those it could not have.
async function keepCore(cache, files, before) {
  const core = Object.entries(files).filter(([f]) => !isPicture(f) && f !== Pack);
  const kept = await Promise.all(core.map(([f, print]) => keep(cache, f, print, before)));
  return core.filter((_, i) => !kept[i]).map(([f]) => f);
}

self.addEventListener('install', (event) => {
  event.waitUntil((async () => {
    const response = await fetch(List, { cache: 'no-store' });
    if (!response.ok) {
      throw new Error(`${List}: ${response.status} ${response.statusText}`);
    }
    const { files } = await response.clone().json();
    const cache = await caches.open(Name);
    const before = await earlier();
    await keepCore(cache, files, before);
    // An unchanged pack brings its pictures from the earlier build, the pack last, as the mark that all are kept.
    if (before && before.files[Pack] === files[Pack] && (await before.cache.match(address(Pack)))) {
      const pictures = Object.keys(files).filter(isPicture);
      let all = true;
      for (const f of pictures) {
        const kept = await before.cache.match(address(f));
        all &&= kept !== undefined;
        if (kept) {
          await cache.put(address(f), kept);
        }
      }
      if (all) {
        await cache.put(address(Pack), await before.cache.match(address(Pack)));
      }
    }
    await cache.put(List, response);
    await self.skipWaiting();
  })());
});

self.addEventListener('activate', (event) => {
  event.waitUntil((async () => {
    for (const key of await caches.keys()) {
      if (key.startsWith('playcare-') && key !== Name) {
        await caches.delete(key);
      }
    }
    await self.clients.claim();
  })());
});

// The cache is opened once for the worker's life, not once for each of the many files of a start.
let cached = null;
function opened() {
  cached ??= caches.open(Name).catch((e) => {
    cached = null;
    throw e;
  });
  return cached;
}

// Keeps what the install could not have, then each picture of the pack under the address the page asks for
// it by; the pack itself goes in last, as the mark that all are kept. One keeping at a time; what fails (the
// network gone half way) is tried again at the page's next ask.
let keeping = null;
function keepRest() {
  keeping ??= (async () => {
    const cache = await opened();
    const files = await filesOf(cache);
    if (!files) {
      throw new Error(`${List} is not kept`);
    }
    const missing = await keepCore(cache, files, null);
    if (missing.length > 0) {
      throw new Error(`${missing.length} file${missing.length === 1 ? '' : 's'} could not be had (${missing.slice(0, 3).join(', ')}${missing.length > 3 ? ', …' : ''}); tried again at the next visit`);
    }
    if (await cache.match(address(Pack))) {
      return;
    }
    const response = await fetch(address(Pack), { cache: 'reload' });
    if (!response.ok) {
      throw new Error(`${Pack}: ${response.status} ${response.statusText}`);
    }
    const kept = response.clone();
    const pictures = await response.json();
    const headers = { 'Content-Type': 'image/svg+xml' };
    for (const [path, text] of Object.entries(pictures)) {
      await cache.put(address(Scenes + path), new Response(text, { headers }));
    }
    await cache.put(address(Pack), kept);
  })().finally(() => {
    keeping = null;
  });
  return keeping;
}

// "pictures": the page runs and asks for every file to be kept; the answer says when they are.
self.addEventListener('message', (event) => {
  if (event.data !== 'pictures') {
    return;
  }
  const done = keepRest().then(
    () => ({ t: 'pictures', kept: true }),
    (e) => ({ t: 'pictures', kept: false, reason: String(e.message || e) }));
  event.waitUntil(done.then((answer) => event.source?.postMessage(answer)));
});

self.addEventListener('fetch', (event) => {
  const request = event.request;
  // A request that keeps no copy (the page's look at this file for a new build) goes to the network as it is.
  if (request.method !== 'GET' || request.cache === 'no-store' || new URL(request.url).origin !== self.location.origin) {
    return;
  }
  event.respondWith((async () => {
    const cache = await opened();
    // The exact address first: ignoring the query makes the cache look through every entry it has.
    const hit = (await cache.match(request)) || (await cache.match(request, { ignoreSearch: true }));
    if (hit) {
      return hit;
    }
    if (request.mode === 'navigate') {
      try {
        return await fetch(request);
      } catch {
        return (await cache.match(self.registration.scope)) || Response.error();
      }
    }
    const response = await fetch(request);
    if (response.ok) {
      await cache.put(request, response.clone());
    }
    return response;
  })());
});
