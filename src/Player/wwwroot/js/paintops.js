// The drawing calls the painter makes, as numbers: the page records them and a worker that holds the game's
// canvas replays them, so that rasterising and handing the canvas to the compositor leave the page's thread.

export const Op = Object.freeze({
  Target: 0, Save: 1, Restore: 2, SetTransform: 3, BeginPath: 4, Rect: 5, Clip: 6, ClipPath: 7,
  DrawAt: 8, DrawScaled: 9, DrawPart: 10, FillStyle: 11, FillRect: 12, GlobalAlpha: 13, Fill: 14,
  FillPath: 15, Stroke: 16, StrokePath: 17, LineWidth: 18, StrokeStyle: 19, LineJoin: 20, Font: 21,
  TextAlign: 22, TextBaseline: 23, FillText: 24, MoveTo: 25, LineTo: 26, ClosePath: 27, Quadratic: 28,
  Ellipse: 29, Size: 30, Free: 31, Path: 32, FillTextWithin: 33,
});

// The source number of the backdrop's canvas (pictures' rasters count up from 1).
export const BackdropSource = 0;

const Rules = ['nonzero', 'evenodd'];
export const ruleOf = (r) => (r === 'evenodd' ? 1 : 0);

// A path that can be drawn here and also told to a worker: its calls are kept.
export class Shape extends Path2D {
  constructor(d) {
    if (d === undefined) {
      super();
    } else {
      super(d);
    }
    this.calls = d === undefined ? [] : [Op.Path, d];
  }

  moveTo(x, y) { super.moveTo(x, y); this.calls.push(Op.MoveTo, x, y); }

  lineTo(x, y) { super.lineTo(x, y); this.calls.push(Op.LineTo, x, y); }

  closePath() { super.closePath(); this.calls.push(Op.ClosePath); }

  // Kept as its four corners: a rectangle the worker's copy lacked left a mask's "outside" path as the mask
  // alone, and every picture drawn outside masks vanished in the worker's canvas.
  rect(x, y, w, h) {
    super.rect(x, y, w, h);
    this.calls.push(Op.MoveTo, x, y, Op.LineTo, x + w, y, Op.LineTo, x + w, y + h, Op.LineTo, x, y + h, Op.ClosePath);
  }
}

// Builds a Path2D from a Shape's calls.
function build(calls) {
  if (calls[0] === Op.Path) {
    return new Path2D(calls[1]);
  }
  const p = new Path2D();
  for (let i = 0; i < calls.length;) {
    switch (calls[i]) {
      case Op.MoveTo: p.moveTo(calls[i + 1], calls[i + 2]); i += 3; break;
      case Op.LineTo: p.lineTo(calls[i + 1], calls[i + 2]); i += 3; break;
      default: p.closePath(); i += 1; break;
    }
  }
  return p;
}

// Replays recorded calls: targets[k] the contexts, sources the rasters by number, paths by number.
export function replay(ops, targets, sources, paths, resize) {
  let ctx = targets[0];
  const n = ops.length;
  for (let i = 0; i < n;) {
    const op = ops[i];
    switch (op) {
      case Op.Target: ctx = targets[ops[i + 1]]; i += 2; break;
      case Op.Save: ctx.save(); i += 1; break;
      case Op.Restore: ctx.restore(); i += 1; break;
      case Op.SetTransform: ctx.setTransform(ops[i + 1], ops[i + 2], ops[i + 3], ops[i + 4], ops[i + 5], ops[i + 6]); i += 7; break;
      case Op.BeginPath: ctx.beginPath(); i += 1; break;
      case Op.Rect: ctx.rect(ops[i + 1], ops[i + 2], ops[i + 3], ops[i + 4]); i += 5; break;
      case Op.Clip: ctx.clip(Rules[ops[i + 1]]); i += 2; break;
      case Op.ClipPath: ctx.clip(paths.get(ops[i + 1]), Rules[ops[i + 2]]); i += 3; break;
      case Op.DrawAt: ctx.drawImage(sources.get(ops[i + 1]), ops[i + 2], ops[i + 3]); i += 4; break;
      case Op.DrawScaled: ctx.drawImage(sources.get(ops[i + 1]), ops[i + 2], ops[i + 3], ops[i + 4], ops[i + 5]); i += 6; break;
      case Op.DrawPart: ctx.drawImage(sources.get(ops[i + 1]), ops[i + 2], ops[i + 3], ops[i + 4], ops[i + 5], ops[i + 6], ops[i + 7], ops[i + 8], ops[i + 9]); i += 10; break;
      case Op.FillStyle: ctx.fillStyle = ops[i + 1]; i += 2; break;
      case Op.FillRect: ctx.fillRect(ops[i + 1], ops[i + 2], ops[i + 3], ops[i + 4]); i += 5; break;
      case Op.GlobalAlpha: ctx.globalAlpha = ops[i + 1]; i += 2; break;
      case Op.Fill: ctx.fill(Rules[ops[i + 1]]); i += 2; break;
      case Op.FillPath: ctx.fill(paths.get(ops[i + 1]), Rules[ops[i + 2]]); i += 3; break;
      case Op.Stroke: ctx.stroke(); i += 1; break;
      case Op.StrokePath: ctx.stroke(paths.get(ops[i + 1])); i += 2; break;
      case Op.LineWidth: ctx.lineWidth = ops[i + 1]; i += 2; break;
      case Op.StrokeStyle: ctx.strokeStyle = ops[i + 1]; i += 2; break;
      case Op.LineJoin: ctx.lineJoin = ops[i + 1]; i += 2; break;
      case Op.Font: ctx.font = ops[i + 1]; i += 2; break;
      case Op.TextAlign: ctx.textAlign = ops[i + 1]; i += 2; break;
      case Op.TextBaseline: ctx.textBaseline = ops[i + 1]; i += 2; break;
      case Op.FillText: ctx.fillText(ops[i + 1], ops[i + 2], ops[i + 3]); i += 4; break;
      case Op.FillTextWithin: ctx.fillText(ops[i + 1], ops[i + 2], ops[i + 3], ops[i + 4]); i += 5; break;
      case Op.MoveTo: ctx.moveTo(ops[i + 1], ops[i + 2]); i += 3; break;
      case Op.LineTo: ctx.lineTo(ops[i + 1], ops[i + 2]); i += 3; break;
      case Op.ClosePath: ctx.closePath(); i += 1; break;
      case Op.Quadratic: ctx.quadraticCurveTo(ops[i + 1], ops[i + 2], ops[i + 3], ops[i + 4]); i += 5; break;
      case Op.Ellipse: ctx.ellipse(ops[i + 1], ops[i + 2], ops[i + 3], ops[i + 4], ops[i + 5], ops[i + 6], ops[i + 7]); i += 8; break;
      case Op.Size: resize(ops[i + 1], ops[i + 2], ops[i + 3]); i += 4; break;
      case Op.Free: sources.delete(ops[i + 1]); paths.delete(ops[i + 1]); i += 2; break;
      case Op.Path: paths.set(ops[i + 1], build(ops[i + 2])); i += 3; break;
      default: throw new Error(`unknown drawing call ${op} at ${i}`);
    }
  }
}

// The page's own colour round the game's box.
export const Outside = [17, 17, 17, 255];

// The colours of a w × h canvas's pixels (data, as getImageData gives them) at points (x, y each), [r, g, b, a]
// each in a row; a point outside it has the page's colour.
export function pick(data, w, h, points) {
  const out = [];
  for (let i = 0; i + 1 < points.length; i += 2) {
    const x = points[i];
    const y = points[i + 1];
    if (data && x >= 0 && x < w && y >= 0 && y < h) {
      const k = (y * w + x) * 4;
      out.push(data[k], data[k + 1], data[k + 2], data[k + 3]);
    } else {
      out.push(...Outside);
    }
  }
  return out;
}

// The canvas as drawn (was) against the same moment drawn afresh (fresh), w × h pixels at (bx, by) of the
// page's canvas: see Painter.check.
export function compare(was, fresh, w, h, bx, by, tolerance) {
  const out = [0, 0, 0, Infinity, Infinity, -Infinity, -Infinity];
  const near = (a, i, b, j) => Math.abs(a[i] - b[j]) <= tolerance && Math.abs(a[i + 1] - b[j + 1]) <= tolerance && Math.abs(a[i + 2] - b[j + 2]) <= tolerance && Math.abs(a[i + 3] - b[j + 3]) <= tolerance;
  for (let i = 0; i < was.length; i += 4) {
    const d = Math.max(Math.abs(was[i] - fresh[i]), Math.abs(was[i + 1] - fresh[i + 1]), Math.abs(was[i + 2] - fresh[i + 2]), Math.abs(was[i + 3] - fresh[i + 3]));
    out[2] = Math.max(out[2], d);
    if (d <= tolerance) {
      continue;
    }
    const x = (i / 4) % w;
    const y = Math.floor(i / 4 / w);
    let edge = false;
    for (let dy = -1; dy <= 1 && !edge; dy++) {
      for (let dx = -1; dx <= 1 && !edge; dx++) {
        const nx = x + dx;
        const ny = y + dy;
        edge = nx >= 0 && ny >= 0 && nx < w && ny < h && near(was, i, fresh, 4 * (ny * w + nx));
      }
    }
    if (edge) {
      out[1]++;
      continue;
    }
    out[0]++;
    out[3] = Math.min(out[3], bx + x);
    out[4] = Math.min(out[4], by + y);
    out[5] = Math.max(out[5], bx + x + 1);
    out[6] = Math.max(out[6], by + y + 1);
  }
  return out;
}
