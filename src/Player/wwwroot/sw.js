// The page's service worker: keeps the game's files (bundle.json lists them; the scenes' pictures once the page
// has asked for them) in a cache named after this build, so that after the first visit the game starts and plays
// with no network. Every file the cache has, the page too, comes from the cache at once, never waiting for the
// network; a new build is a new worker (the browser looks at this file on each visit), which fetches the new
// files meanwhile and plays them from the next visit on. The line above this comment names the build.

const Name = `playcare-${Build}`;

self.addEventListener('install', (event) => {
  event.waitUntil((async () => {
    const list = await (await fetch('bundle.json', { cache: 'no-store' })).json();
    const cache = await caches.open(Name);
    // What the game needs to start comes first; the scenes' pictures are kept as the page asks for them.
    const core = list.filter((f) => !(f.startsWith('scenes/') && f.endsWith('.svg')));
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
