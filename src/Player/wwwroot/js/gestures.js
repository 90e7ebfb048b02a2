// What the browser grants only inside a person's own gesture, and the gestures a phone has in place of keys.

// Full screen, sideways where the browser allows it, asked inside the touch's own handler: a touch counts as
// the person's gesture at its end (pointerup), not at pointerdown. Asked again at a later touch while it is not
// granted; a mouse leaves the window as it is.
export function fullScreenOnTouch(target) {
  let asking = false;
  target.addEventListener('pointerup', (e) => {
    const root = document.documentElement;
    if (asking || e.pointerType === 'mouse' || document.fullscreenElement || !document.fullscreenEnabled || !root.requestFullscreen) {
      return;
    }
    asking = true;
    root.requestFullscreen({ navigationUI: 'hide' })
      .then(() => /** @type {ScreenOrientation & { lock?: (o: string) => Promise<void> }} */ (screen.orientation)?.lock?.('landscape'))
      .catch(() => {})
      .finally(() => { asking = false; });
  });
}

// The browser's back gesture as the game's back key: the page keeps one history entry of its own; going back
// from it sends the key (the game asks "Do you want to quit?") and puts the entry back, so "No" plays on. The
// entry is put in place at a person's gesture too, as browsers may pass over one added without any.
export function backGestureAsBackKey(sendBack) {
  const mark = 'playcare-back';
  const arm = () => {
    if (history.state?.[mark] !== true) {
      history.pushState({ [mark]: true }, '');
    }
  };
  window.addEventListener('popstate', (e) => {
    if (e.state?.[mark] === true) {
      return; // forward onto the page's own entry: nothing to send
    }
    sendBack();
    arm();
  });
  for (const type of ['pointerup', 'keydown']) {
    document.addEventListener(type, arm, { capture: true });
  }
  arm();
}
