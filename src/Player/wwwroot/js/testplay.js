// A test's replay of a recorded game's pointer input as a person's events, loaded only with "?clock=test"
// (see main.js), so that a person's page never runs it. Each input is four numbers: the engine frame it comes
// after, its kind (0 down, 1 move, 2 up, 3 cancel) and its engine screen point. The frames up to it run, then a
// pointer event (for a finger also its touch event, as a browser fires both) goes at that point's client pixels
// to what a real one would reach: the element there, or the canvas while the canvas holds the pointer.

/**
 * Adds to the page's probes `play(inputs, touch)`, which plays the inputs and returns the engine's frame number,
 * and `paint()`, which draws the engine's last frame now, not at the next animation frame (a promise kept once
 * the canvas shows it; as at an animation frame, not before the values it shows are kept), so that a test steps
 * frames as fast as they can be drawn.
 * @param {any} playcare the page's probes (window.playcare)
 * @param {HTMLCanvasElement} canvas the game's canvas
 * @param {() => Promise<unknown>} paint draws the last frame; kept once the canvas shows it
 */
export function addPlay(playcare, canvas, paint) {
  playcare.paint = paint;
  const id = 1 << 20; // no pointer of the browser's has it
  let captured = false;
  // A made-up pointer is none the browser can capture: the capture is kept here.
  const capture = canvas.setPointerCapture;
  canvas.setPointerCapture = function setPointerCapture(pointerId) {
    if (pointerId === id) {
      captured = true;
    } else {
      capture.call(this, pointerId);
    }
  };
  const pointerTypes = ['pointerdown', 'pointermove', 'pointerup', 'pointercancel'];
  const touchTypes = ['touchstart', 'touchmove', 'touchend', 'touchcancel'];
  /** @type {Element} */
  let touched = canvas; // a touch's events go where it began
  playcare.play = (inputs, touch) => {
    let frame = playcare.advance(0);
    for (let i = 0; i + 3 < inputs.length; i += 4) {
      frame = playcare.advance(inputs[i] - frame);
      const kind = inputs[i + 1];
      const c = playcare.toClient(inputs[i + 2], inputs[i + 3]);
      const down = kind < 2;
      const at = document.elementFromPoint(c.x, c.y) ?? document.documentElement;
      if (kind === 0) {
        touched = at;
      }
      (captured ? canvas : at).dispatchEvent(new PointerEvent(pointerTypes[kind], {
        bubbles: true,
        cancelable: true,
        composed: true,
        pointerId: id,
        pointerType: touch ? 'touch' : 'mouse',
        isPrimary: true,
        clientX: c.x,
        clientY: c.y,
        button: kind === 1 ? -1 : 0,
        buttons: down ? 1 : 0,
        pressure: down ? 0.5 : 0,
      }));
      if (!down) {
        captured = false;
      }
      if (touch) {
        const t = new Touch({ identifier: id, target: touched, clientX: c.x, clientY: c.y });
        const on = down ? [t] : [];
        touched.dispatchEvent(new TouchEvent(touchTypes[kind], {
          bubbles: true, cancelable: true, composed: true, touches: on, targetTouches: on, changedTouches: [t],
        }));
      }
    }
    return frame;
  };
}
