// Sound cues as short synthesized tones: each clip name hashes to its own pitch, waveform, glide and
// length, so that every sound of the game is recognisable. A looping clip is a soft tone repeated until
// its source stops. The browser lets sound start only after a press or a key, so audio waits for that.

const Play = 0;
const Waves = ['sine', 'triangle', 'square', 'sawtooth'];
const Steps = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24, 26, 28]; // a pentatonic ladder over two octaves

function hash(text) {
  let h = 0x811c9dc5;
  for (let i = 0; i < text.length; i++) {
    h ^= text.charCodeAt(i);
    h = Math.imul(h, 0x01000193);
  }
  return h >>> 0;
}

export function voice(name) {
  const h = hash(name || '');
  return {
    freq: 196 * 2 ** (Steps[h % Steps.length] / 12),
    wave: Waves[(h >>> 5) & 3],
    glide: [1, 1.5, 0.67, 1.25][(h >>> 8) & 3],
    length: 0.12 + ((h >>> 11) & 3) * 0.06,
    beat: 600 + ((h >>> 13) % 5) * 100,
  };
}

export class Sound {
  constructor() {
    this.ctx = null;
    this.loops = new Map(); // source → { clip, volume, timer }
    this.heard = []; // the last cues, newest last: [kind, source, clip]
  }

  get running() {
    return this.ctx !== null && this.ctx.state === 'running';
  }

  // Called on a press or key: creates or resumes the audio context, then starts the loops that wait.
  unlock() {
    if (!this.ctx) {
      const Context = window.AudioContext || window.webkitAudioContext;
      if (!Context) {
        return;
      }
      this.ctx = new Context();
    }
    const start = () => {
      for (const loop of this.loops.values()) {
        this.beat(loop);
      }
    };
    if (this.ctx.state === 'suspended') {
      this.ctx.resume().then(start, () => {});
    } else {
      start();
    }
  }

  cue([kind, source, clip, volume, loop]) {
    this.heard.push([kind, source, clip]);
    if (this.heard.length > 64) {
      this.heard.shift();
    }
    this.stop(source); // a play restarts the source; a stop silences it
    if (kind !== Play) {
      return;
    }
    if (loop) {
      const entry = { clip, volume, timer: null };
      this.loops.set(source, entry);
      this.beat(entry);
    } else {
      this.tone(clip, volume, 1);
    }
  }

  beat(loop) {
    if (loop.timer !== null || !this.running) {
      return;
    }
    const v = voice(loop.clip);
    this.tone(loop.clip, loop.volume, 0.3);
    loop.timer = setInterval(() => this.tone(loop.clip, loop.volume, 0.3), v.beat);
  }

  stop(source) {
    const loop = this.loops.get(source);
    if (loop) {
      if (loop.timer !== null) {
        clearInterval(loop.timer);
      }
      this.loops.delete(source);
    }
  }

  stopAll() {
    for (const source of [...this.loops.keys()]) {
      this.stop(source);
    }
  }

  tone(clip, volume, softness) {
    if (!this.running) {
      return;
    }
    const ctx = this.ctx;
    const v = voice(clip);
    const t = ctx.currentTime;
    const osc = ctx.createOscillator();
    const gain = ctx.createGain();
    const loud = (v.wave === 'square' || v.wave === 'sawtooth' ? 0.07 : 0.16) * Math.max(0, Math.min(1, volume)) * softness;
    osc.type = v.wave;
    osc.frequency.setValueAtTime(v.freq, t);
    osc.frequency.exponentialRampToValueAtTime(v.freq * v.glide, t + v.length);
    gain.gain.setValueAtTime(0.0001, t);
    gain.gain.exponentialRampToValueAtTime(Math.max(0.0002, loud), t + 0.012);
    gain.gain.exponentialRampToValueAtTime(0.0001, t + v.length);
    osc.connect(gain).connect(ctx.destination);
    osc.start(t);
    osc.stop(t + v.length + 0.02);
  }
}
