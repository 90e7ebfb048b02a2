// The frame's word layout and the numbers the engine's frame carries (render kinds, item changes, mask
// interactions, button flags, input kinds, what a frame returns), as the engine states them once at its start (PageLayout.cs):
// no script of the page restates them. The tables are filled in place, so a module may hold them from its
// first line.

export const Layout = {
  HeaderWords: 0, ItemWords: 0, GoneWords: 0, ClipWords: 0, CueWords: 0, BurstWords: 0,
  Header: {}, Item: {}, Cue: {}, Burst: {}, Kind: {}, Change: {}, Mask: {}, Button: {}, Input: {}, Status: {},
};
export const Kind = Layout.Kind;
export const Mask = Layout.Mask;
export const Button = Layout.Button;

// Takes the engine's layout (the JSON of PageGame.Layout); a table or a number it lacks is an error.
export function learn(json) {
  const given = JSON.parse(json);
  for (const [key, value] of Object.entries(Layout)) {
    if (!(key in given) || typeof given[key] !== typeof value) {
      throw new Error(`The engine's frame layout has no ${key}.`);
    }
    if (typeof value === 'object') {
      Object.assign(value, given[key]);
    } else {
      Layout[key] = given[key];
    }
  }
}
