// The synthesiser of the game's sounds: a recipe from the sound book (sounds.json) rendered once into an
// audio buffer through an offline audio context. A recipe is layers of an oscillator or noise, each with an
// envelope (attack, hold, release), a gain, an optional filter (with a sweep), a pitch sweep, a tremolo, a
// vibrato, notes and repeats; a tune is note data played by the same layers. A looping recipe is rendered a
// little longer than its period and the overhang is laid over its start, so its end runs into its start
// without a step.

export const SampleRate = 44100;
// Peak a rendered buffer is kept under, so that no one-shot clips on its own.
export const Peak = 0.89;

const Names = { C: 0, D: 2, E: 4, F: 5, G: 7, A: 9, B: 11 };

// "A4" → 440, "C#5", "Bb3"; a number is taken as hertz.
export function hz(note) {
  if (typeof note === 'number') {
    return note;
  }
  const m = /^([A-G])([#b]?)(-?\d)$/.exec(String(note));
  if (!m) {
    throw new Error(`not a note: ${note}`);
  }
  const semis = Names[m[1]] + (m[2] === '#' ? 1 : m[2] === 'b' ? -1 : 0) + (Number(m[3]) + 1) * 12;
  return 440 * 2 ** ((semis - 69) / 12);
}

// A tune's tracks as layers with timed notes: "E5:1 G5:0.5 -:0.5 C4+E4+G4:2" (pitch or chord : beats, "-" a
// rest), each track played in turn from beat 0. Its period is beats × 60 / bpm.
function tuneLayers(tune) {
  const beat = 60 / tune.bpm;
  const layers = [];
  for (const track of tune.tracks) {
    const notes = [];
    let at = 0;
    for (const token of track.notes.trim().split(/\s+/)) {
      const [pitch, beats] = token.split(':');
      const len = Number(beats ?? 1) * beat;
      if (pitch !== '-') {
        for (const p of pitch.split('+')) {
          notes.push([hz(p), at, len * (track.legato ?? 0.85)]);
        }
      }
      at += len;
    }
    layers.push({ ...track.voice, notes });
  }
  return layers;
}

export function length(recipe, clipLength) {
  if (recipe.tune) {
    return (recipe.tune.beats * 60) / recipe.tune.bpm;
  }
  const d = recipe.dur === 'clip' ? clipLength : recipe.dur;
  return Math.max(0.05, Number(d ?? clipLength ?? 0.5));
}

// The same noise every time: sounds are part of the game's data, not chance.
function noise(ctx) {
  const buffer = ctx.createBuffer(1, ctx.sampleRate * 2, ctx.sampleRate);
  const data = buffer.getChannelData(0);
  let s = 0x2545f491;
  for (let i = 0; i < data.length; i++) {
    s ^= s << 13;
    s ^= s >>> 17;
    s ^= s << 5;
    data[i] = ((s >>> 0) / 4294967296) * 2 - 1;
  }
  return buffer;
}

function lfo(ctx, rate, depth, param, t0, t1) {
  const osc = ctx.createOscillator();
  osc.frequency.value = rate;
  const amount = ctx.createGain();
  amount.gain.value = depth;
  osc.connect(amount).connect(param);
  osc.start(t0);
  osc.stop(t1);
}

// One layer: its notes (one held note by default) through its envelope, tremolo, filter and gain.
function layer(ctx, noiseBuffer, L, span, loop, tail) {
  const out = ctx.createGain();
  out.gain.value = L.gain ?? 0.3;
  out.connect(ctx.destination);
  let into = out;
  if (L.filter) {
    const f = ctx.createBiquadFilter();
    f.type = L.filter.type ?? 'lowpass';
    f.frequency.setValueAtTime(L.filter.freq, 0);
    if (L.filter.sweep) {
      f.frequency.exponentialRampToValueAtTime(L.filter.freq * L.filter.sweep, L.filter.over ?? span);
    }
    f.Q.value = L.filter.q ?? 0.7;
    f.connect(into);
    into = f;
  }
  if (L.trem) {
    // Amplitude wobbling between 1 - depth and 1: a scrub, a whirr, a breath.
    const t = ctx.createGain();
    const [rate, depth] = L.trem;
    t.gain.value = 1 - depth / 2;
    lfo(ctx, rate, depth / 2, t.gain, 0, span + tail);
    t.connect(into);
    into = t;
  }
  const held = !L.notes;
  const notes = L.notes ?? [[L.freq ?? 440, 0, span]];
  const [count, every] = L.repeat ?? [1, 0];
  for (let r = 0; r < count; r++) {
    for (const [f, start, len] of notes) {
      const at = start + r * every + (L.at ?? 0);
      // A held layer of a loop fades in over the overhang and out over it past the period: laid over the
      // start, the two fades cross.
      const a = held && loop ? tail : Math.max(0.002, L.a ?? 0.01);
      const hold = held ? (loop ? span - a : Math.max(0, (L.len ?? span - at) - a - (L.r ?? 0.1))) : Math.max(0, len - a);
      const rel = held && loop ? tail : Math.max(0.005, L.r ?? 0.1);
      const end = at + a + hold + rel;
      const env = ctx.createGain();
      env.gain.setValueAtTime(0, at);
      env.gain.linearRampToValueAtTime(1, at + a);
      env.gain.setValueAtTime(1, at + a + hold);
      env.gain.linearRampToValueAtTime(0, end);
      env.connect(into);
      let src;
      if ((L.src ?? 'sine') === 'noise') {
        src = ctx.createBufferSource();
        src.buffer = noiseBuffer;
        src.loop = true;
        src.playbackRate.value = L.rate ?? 1;
      } else {
        src = ctx.createOscillator();
        src.type = L.src ?? 'sine';
        src.frequency.setValueAtTime(hz(f), at);
        if (L.sweep) {
          src.frequency.exponentialRampToValueAtTime(hz(f) * L.sweep, at + (L.glide ?? a + hold + rel));
        }
        if (L.vib) {
          lfo(ctx, L.vib[0], L.vib[1], src.detune, at, end);
        }
      }
      src.connect(env);
      src.start(at, (L.src === 'noise' ? (r * 0.37 + at) % 1.5 : 0));
      src.stop(end + 0.01);
    }
  }
}

// Renders a recipe (clipLength: the clip's length, for recipes that last as long as their clip) with the
// given OfflineAudioContext class; resolves to a mono AudioBuffer. between: called before each layer is laid
// down, and awaited when it gives a promise (a sound made ahead, a layer in each idle moment).
export async function render(recipe, clipLength, between = null, Offline = globalThis.OfflineAudioContext, rate = SampleRate) {
  const span = length(recipe, clipLength);
  const loop = !!recipe.loop;
  const tail = loop ? Math.min(recipe.tail ?? 0.3, span / 4) : 0;
  const ring = loop ? 0 : 0.05; // room for the last release
  const frames = Math.ceil((span + tail + ring) * rate);
  const layers = recipe.tune ? tuneLayers(recipe.tune) : recipe.layers;
  await between?.();
  const ctx = new Offline(1, frames, rate);
  const noiseBuffer = layers.some((L) => L.src === 'noise') ? noise(ctx) : null; // two seconds: made only if heard
  for (let i = 0; i < layers.length; i++) {
    if (i > 0) {
      await between?.();
    }
    layer(ctx, noiseBuffer, layers[i], span, loop, tail);
  }
  const rendered = await ctx.startRendering();
  const data = rendered.getChannelData(0);
  let out = rendered;
  if (loop) {
    const period = Math.round(span * rate);
    const folded = ctx.createBuffer(1, period, rate);
    const d = folded.getChannelData(0);
    d.set(data.subarray(0, period));
    for (let i = period; i < data.length; i++) {
      d[i - period] += data[i];
    }
    out = folded;
  }
  const d = out.getChannelData(0);
  let peak = 0;
  for (let i = 0; i < d.length; i++) {
    const v = Math.abs(d[i]);
    if (v > peak) {
      peak = v;
    }
  }
  if (peak > Peak) {
    const k = Peak / peak;
    for (let i = 0; i < d.length; i++) {
      d[i] *= k;
    }
  }
  return out;
}
