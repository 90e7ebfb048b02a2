// Texts and the placeholders' labels: upright lines at the middle of the item's box, however it turns.

import { unpack, css, upright, middleBounds, across, Edge } from './kit.js';

// The font size a text's width is measured at (see reach).
const MeasuredPx = 100;

// A UI text: its lines in its colour and size.
export function text(p, it, d) {
  const colour = unpack(it.color);
  if (!it.text || colour[3] <= 0.003) {
    return;
  }
  const ctx = p.ctx;
  ctx.save();
  upright(p, it.box);
  const size = Math.max(1, it.fontPixels || 40);
  ctx.font = `600 ${size.toFixed(1)}px system-ui, sans-serif`;
  ctx.fillStyle = css(colour);
  ctx.textAlign = 'center';
  ctx.textBaseline = 'middle';
  const lines = linesOf(it, d);
  const step = size * 1.15;
  let y = -((lines.length - 1) * step) / 2;
  for (const line of lines) {
    ctx.fillText(line, 0, y);
    y += step;
  }
  ctx.restore();
}

// A placeholder's label in the box g (w × h screen pixels), kept within its width.
export function label(p, g, words, colour, w, h) {
  if (!words) {
    return;
  }
  const ctx = p.ctx;
  ctx.save();
  upright(p, g);
  ctx.fillStyle = css(colour);
  ctx.textBaseline = 'middle';
  const big = w > 1000 && h > 600;
  if (big) {
    // A backdrop's name goes in its corner so that it does not sit under everything else.
    ctx.font = '600 22px system-ui, sans-serif';
    ctx.textAlign = 'left';
    ctx.fillText(words, -w / 2 + 14, h / 2 - 20);
  } else {
    const size = Math.max(9, Math.min(h * 0.32, (w * 1.7) / Math.max(3, words.length), 44));
    ctx.font = `600 ${size.toFixed(1)}px system-ui, sans-serif`;
    ctx.textAlign = 'center';
    ctx.fillText(words, 0, 0, Math.max(w * 0.95, 8));
  }
  ctx.restore();
}

// Where a text reaches: it may run past its box, so round its middle; upright, the box of its lines (a growing
// "Well done!" repaints a fifth of the square round it), else a square that holds them however they turn.
export function textBounds(p, it, d, e) {
  const g = it.box;
  reach(p, it, d);
  let rx = across(g);
  let ry = rx;
  if (g[3] === 0 && g[4] === 0) {
    rx = Math.max(Math.abs(g[2]) / 2, p.reach[0]);
    ry = Math.max(Math.abs(g[5]) / 2, p.reach[1]);
  } else {
    rx = Math.max(rx, Math.hypot(p.reach[0], p.reach[1]));
    ry = rx;
  }
  middleBounds(g, rx, ry, e);
  e[4] = Edge;
}

// Half the width and half the height of a text's lines, in screen pixels, into p.reach. A text's width is
// measured once, at MeasuredPx, and scaled with its size (a growing "Well done!" would be measured every
// frame): the canvas's hinting keeps it within a few per cent of that, less than the margin here.
function reach(p, it, d) {
  if (!it.text) {
    p.reach[0] = 0;
    p.reach[1] = 0;
    return;
  }
  const lines = linesOf(it, d);
  if (d.widthOf !== it.text) {
    d.widthOf = it.text;
    const ctx = p.measure;
    ctx.font = `600 ${MeasuredPx}px system-ui, sans-serif`;
    let w = 0;
    for (const line of lines) {
      w = Math.max(w, ctx.measureText(line).width);
    }
    d.unitWidth = w / MeasuredPx;
  }
  const size = Math.max(1, it.fontPixels || 40);
  p.reach[0] = (d.unitWidth * size * 1.05) / 2 + size * 0.1; // and a glyph's overhang at either end
  p.reach[1] = (lines.length * size * 1.15 + size) / 2;
}

// A text's lines, split again only when it changed.
function linesOf(it, d) {
  if (d.linesOf !== it.text) {
    d.linesOf = it.text;
    d.textLines = String(it.text).split('\n');
  }
  return d.textLines;
}
