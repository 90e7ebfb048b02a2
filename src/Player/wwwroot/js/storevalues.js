// The rules for a stored value and a change to it, the same as the game's own store applies: a value is "i:"
// and a 32-bit integer or "s:" and text (anything else is kept as found and reads as nothing); a change sets
// a value, adds a difference to the stored integer ("add"; "count" for a count, where a stored value below 0
// counts as 0), or removes the key. A sum stops at the 32-bit range.

const IntMin = -2147483648;
const IntMax = 2147483647;
const Integer = /^[+-]?\d+$/;

/** @param {unknown} raw @returns {number | null} the stored integer; null for none, text, or anything else */
function intOf(raw) {
  const n = typeof raw === 'string' && raw.startsWith('i:') && Integer.test(raw.slice(2)) ? Number(raw.slice(2)) : NaN;
  return n >= IntMin && n <= IntMax ? n : null;
}

/** @param {unknown} kind @param {unknown} value @returns {string} why the store refuses the change, "" when it takes it */
export function refusal(kind, value) {
  switch (kind) {
    case 'set':
      return (typeof value === 'string' && value.startsWith('s:')) || intOf(value) !== null ? '' : `the value ${JSON.stringify(value)} is neither a 32-bit integer nor text`;
    case 'add':
    case 'count':
      return typeof value === 'string' && Integer.test(value) ? '' : `the difference ${JSON.stringify(value)} is not an integer`;
    case 'remove':
      return '';
    default:
      return `"${kind}" is no change the store knows`;
  }
}

/** @param {string | null} raw @param {string} kind @param {string} value @returns {string | null} what a change the store takes makes of the value stored now; null is none */
export function applied(raw, kind, value) {
  if (kind === 'set' || kind === 'remove') return kind === 'set' ? value : null;
  const had = intOf(raw) ?? 0;
  return `i:${Math.min(IntMax, Math.max(IntMin, (kind === 'count' && had < 0 ? 0 : had) + Number(value)))}`;
}

/** @param {string | null} raw @param {string} key @param {string[]} ops changes (key, kind, value, ...) the store took @returns {string | null} what those of `key` make of the value stored now, in order */
export function replayed(raw, key, ops) {
  for (let i = 0; i + 2 < ops.length; i += 3) {
    raw = ops[i] === key ? applied(raw, ops[i + 1], ops[i + 2]) : raw;
  }
  return raw;
}
