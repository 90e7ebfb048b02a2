// The page's service worker: keeps every file the game can ask for in a cache named after this build, so that
// after the first visit every scene starts and plays, with every picture, with no network. bundle.json lists
// the files. What the game needs to start is kept at install; the scenes' pictures come after, in the
// background, in one download (pictures.pack.json holds them all) that the page asks for once the game runs.
// Every file the cache has, the page too, comes from the cache at once, never waiting for the network; a new
// build is a new worker (the browser looks at this file on each visit), which fetches the new files meanwhile
// and plays them from the next visit on. The line above this comment names the build.

const Name = `playcare-${Build}`;
const Pack = 'pictures.pack.json';
const Scenes = 'scenes/';

// The pictures are in the pack: kept one by one they would be fetched twice.
function isPicture(f) {
  return f.startsWith(Scenes) && f.endsWith('.svg');
}

async function listed() {
  return (await fetch('bundle.json', { cache: 'no-store' })).json();
}

self.addEventListener('install', (event) => {
  event.waitUntil((async () => {
    const list = await listed();
    const cache = await caches.open(Name);
    const core = list.filter((f) => !isPicture(f) && f !== Pack);
    await cache.addAll(['./', ...core].map((f) => new Request(f, { cache: 'reload' })));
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

// Each picture of the pack goes into the cache under the address the page asks for it by (see pictures.js);
// the pack itself goes in last, as the mark that all are kept. One keeping at a time; a failed one (the
// network gone half way) is tried again at the page's next ask.
let keeping = null;
function keepPictures() {
  keeping ??= (async () => {
    const cache = await opened();
    if (await cache.match(Pack)) {
      return;
    }
    const response = await fetch(Pack, { cache: 'reload' });
    if (!response.ok) {
      throw new Error(`${Pack}: ${response.status} ${response.statusText}`);
    }
    const kept = response.clone();
    const pictures = await response.json();
    const headers = { 'Content-Type': 'image/svg+xml' };
    for (const [path, text] of Object.entries(pictures)) {
      const url = new URL(Scenes + path.split('/').map(encodeURIComponent).join('/'), self.registration.scope);
      await cache.put(url, new Response(text, { headers }));
    }
    await cache.put(Pack, kept);
  })().finally(() => {
    keeping = null;
  });
  return keeping;
}

// "pictures": the page runs and asks for every picture to be kept; the answer says when they are.
self.addEventListener('message', (event) => {
  if (event.data !== 'pictures') {
    return;
  }
  const done = keepPictures().then(
    () => ({ t: 'pictures', kept: true }),
    (e) => ({ t: 'pictures', kept: false, reason: String(e.message || e) }));
  event.waitUntil(done.then((answer) => event.source?.postMessage(answer)));
});

self.addEventListener('fetch', (event) => {
  const request = event.request;
  if (request.method !== 'GET' || new URL(request.url).origin !== self.location.origin) {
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
        return (await cache.match('./')) || Response.error();
      }
    }
    const response = await fetch(request);
    if (response.ok) {
      await cache.put(request, response.clone());
    }
    return response;
  })());
});
