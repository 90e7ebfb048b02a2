// Keeps the game's files for the next visit, which then needs no network: what the game starts with at once,
// then, with the game already running, every scene's pictures (the worker says when they are all kept).

const workers = 'serviceWorker' in navigator && window.isSecureContext ? navigator.serviceWorker : null;

/** The build a worker keeps, named by the address it was registered by; null for none. @param {ServiceWorker | null} worker */
function buildOf(worker) {
  return worker ? new URL(worker.scriptURL).searchParams.get('build') : null;
}

// Looking for a new build waits this long for the host's worker script, and then this long for the new build to
// be kept, before the game starts on the build the page came with.
const LookLimit = 3000;
const KeepLimit = 10000;

/** @param {number} ms @returns {Promise<false>} */
const after = (ms) => new Promise((resolve) => setTimeout(() => resolve(false), ms));

/**
 * Whether the host has another build than the one this page's files came from, and its worker has kept it and
 * taken the page over: the page is then loaded again under it before its game starts, so a rebuild plays at
 * the next load and no play is cut. False at a first visit, with no network, or when the new build is not kept
 * in time (it plays from the next visit).
 * @param {Promise<string | null>} hosted the build of the host's worker script; null when it cannot be had
 */
async function newerKept(hosted) {
  const served = buildOf(workers?.controller ?? null);
  if (!workers || served === null) {
    return false;
  }
  const build = await Promise.race([hosted, after(LookLimit)]);
  if (!build || build === served) {
    return false;
  }
  const taken = new Promise((resolve) => {
    const look = () => {
      if (buildOf(workers.controller) === build) {
        resolve(true);
      }
    };
    workers.addEventListener('controllerchange', look);
    look();
  });
  return Promise.race([taken, after(KeepLimit)]);
}

/**
 * Registers the service worker that keeps the game's files. `kept` is "kept" once it holds every file of the
 * game, pictures included; `newerKept()` is whether the page should load again under a newer build (see
 * newerKept).
 */
export function keepOffline() {
  let kept = '';
  let hosted = Promise.resolve(/** @type {string | null} */ (null));
  if (workers) {
    const askForPictures = () => workers.controller?.postMessage('pictures');
    let told = false;
    workers.addEventListener('message', (e) => {
      if (e.data?.t === 'pictures') {
        kept = e.data.kept ? 'kept' : '';
        if (!e.data.kept && !told) {
          told = true;
          console.warn('The game is not kept for offline play yet:', e.data.reason);
        }
      }
    });
    // A first visit has no worker in charge of the page until the new one takes it over.
    workers.addEventListener('controllerchange', askForPictures);
    // The worker's script is read past every cache, and its build names the address it is registered by: a new
    // build is a new address, taken up even from a host that answers "not modified" to an older file's date.
    // With no network the worker in charge stays.
    hosted = fetch('sw.js', { cache: 'no-store' })
      .then((r) => (r.ok ? r.text() : Promise.reject(new Error(`sw.js: ${r.status}`))))
      .then((text) => /^const Build = '(\w+)'/.exec(text)?.[1] ?? '');
    hosted
      .then((build) => workers.register(`sw.js?build=${build}`))
      .then(askForPictures, (e) => {
        askForPictures();
        if (!workers.controller) {
          console.warn('No offline copy of the game:', e.message || e);
        }
      });
    hosted = hosted.catch(() => null);
  }
  return {
    get kept() { return kept; },
    newerKept: () => newerKept(hosted),
  };
}
