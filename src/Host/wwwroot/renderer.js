// Draws a DisplayState on a 2D canvas. Records come in engine screen pixels (origin bottom-left,
// y up) for a screen of state.width × state.height; the canvas may differ for a moment while a
// resize travels to the server, so everything is scaled to fit.

import { RecordKind } from './display.js';
import { Pictures, isWhite } from './pictures.js';

const white = [255, 255, 255, 255];

// Pixels a side from which an unturned picture is kept as the part the screen shows (pictures.js).
const largePicture = 64;

function css([r, g, b, a]) {
  return `rgba(${r}, ${g}, ${b}, ${a / 255})`;
}

function mix(from, to, t) {
  return [0, 1, 2, 3].map((i) => Math.round(from[i] + (to[i] - from[i]) * t));
}

function darker([r, g, b, a]) {
  return [Math.round(r * 0.6), Math.round(g * 0.6), Math.round(b * 0.6), a];
}

// A picture or text whose colour is fully transparent shows nothing.
function isClear(record) {
  return record.kind !== RecordKind.Line && record.kind !== RecordKind.Particles && record.kind !== RecordKind.Emitter && record.color !== undefined && record.color[3] === 0;
}

export class Renderer {
  constructor(canvas, textures) {
    this.canvas = canvas;
    // Opaque: every picture starts from the camera's background, and an opaque layer is composited without blending.
    this.ctx = canvas.getContext('2d', { alpha: false });
    this.textures = textures;
    this.scratch = document.createElement('canvas');
    this.pictures = new Pictures(textures);
    textures.onDrop = (id) => this.pictures.drop(id);
    this.drawn = 0;
    this.showLabels = false;
    this.labelsDrawn = 0;
    // The textures the last picture asked for: what it shows once they have loaded.
    this.wanted = new Set();
  }

  draw(state) {
    const { canvas, ctx } = this;
    const width = canvas.width;
    const height = canvas.height;
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.globalCompositeOperation = 'source-over';
    ctx.fillStyle = css(state.background);
    ctx.fillRect(0, 0, width, height);
    if (!state.width || !state.height) {
      return;
    }

    // Engine screen pixels to canvas pixels, y flipped.
    this.sx = width / state.width;
    this.sy = height / state.height;
    this.base = [this.sx, 0, 0, -this.sy, 0, height];
    const masks = state.masks();
    let drawn = 0;
    this.labelsDrawn = 0;
    this.wanted = new Set();
    for (const key of state.order) {
      const record = state.records.get(key);
      if (!record) {
        continue;
      }
      drawn++;
      if (isClear(record)) {
        continue; // drawn as nothing: its texture is not needed
      }
      switch (record.kind) {
        case RecordKind.Sprite:
          if (record.mask !== 0) {
            this.drawMasked(record, masks);
          } else {
            this.drawSprite(ctx, record);
          }
          break;
        case RecordKind.Mesh:
          this.drawMesh(record, state.records.get(record.mesh));
          break;
        case RecordKind.Line:
          this.drawLine(record);
          break;
        case RecordKind.Particles:
          this.drawParticles(record);
          break;
        case RecordKind.Emitter:
          this.drawEmitter(record);
          break;
        case RecordKind.UiImage:
          this.drawUiImage(record);
          break;
        case RecordKind.UiLabel:
          this.drawUiLabel(record);
          break;
        default:
          break;
      }
    }
    this.drawn = drawn;
  }

  want(texture) {
    this.wanted.add(texture);
    return texture;
  }

  setBase(target) {
    const [a, b, c, d, e, f] = this.base;
    target.setTransform(a, b, c, d, e, f);
  }

  drawSprite(target, record) {
    const [a, b, c, d, e, f] = record.m;
    this.setBase(target);
    target.transform(a, b, c, d, e, f);
    const [left, bottom, w, h] = record.quad;
    const image = record.texture ? this.textures.get(this.want(record.texture)) : null;
    if (image) {
      const screenW = Math.abs(w) * Math.hypot(a * this.sx, b * this.sy);
      const screenH = Math.abs(h) * Math.hypot(c * this.sx, d * this.sy);
      target.globalAlpha = record.color[3] / 255;
      // Image rows run top-down; local space runs y up.
      target.translate(0, bottom + h);
      target.scale(1, -1);
      this.drawPicture(target, record.texture, image, record.color, record.src, left, 0, w, h, screenW, screenH);
      target.globalAlpha = 1;
      return;
    }
    if (record.texture && record.kind === RecordKind.Sprite) {
      return; // still loading
    }
    this.drawShape(target, record, left, bottom, w, h);
  }

  drawShape(target, record, left, bottom, w, h) {
    target.fillStyle = css(record.color);
    target.fillRect(left, bottom, w, h);
    if (record.kind !== RecordKind.Sprite) {
      return;
    }
    const [a, b, c, d, e, f] = record.m;
    const unitPx = Math.hypot(a * this.sx, b * this.sy);
    target.lineWidth = 2 / Math.max(unitPx, 1e-6);
    target.strokeStyle = css(darker(record.color));
    target.strokeRect(left, bottom, w, h);
    if (!record.label || !this.showLabels) {
      return;
    }
    this.labelsDrawn++;
    // The name, upright on screen whatever the shape's rotation; near the top of a tall shape, so
    // whatever is put on it leaves the name readable.
    const heightPx = Math.abs(h * Math.hypot(c * this.sx, d * this.sy));
    const widthPx = Math.abs(w * unitPx);
    const size = Math.max(8, Math.min(32, heightPx * 0.35, widthPx / Math.max(3, record.label.length * 0.6)));
    const unitPxY = Math.max(Math.hypot(c * this.sx, d * this.sy), 1e-6);
    const cx = left + w / 2;
    const cy = heightPx > size * 3 ? bottom + h - (size * 0.9) / unitPxY : bottom + h / 2;
    const x = (a * cx + c * cy + e) * this.sx;
    const y = this.canvas.height - (b * cx + d * cy + f) * this.sy;
    target.setTransform(1, 0, 0, 1, 0, 0);
    target.font = `600 ${size}px system-ui, sans-serif`;
    target.textAlign = 'center';
    target.textBaseline = 'middle';
    target.fillStyle = css(darker(darker(record.color)));
    target.fillText(record.label, x, y, widthPx * 0.95);
  }

  // The texture's region drawn into the rectangle, multiplied by the colour. Vector art and tinted
  // pictures are drawn from a raster kept at the size they take on screen (screenW x screenH
  // pixels), so they stay sharp however far they are scaled up and are not rasterised every frame;
  // a plain pixel texture is drawn as it is.
  drawPicture(target, id, image, color, src, x, y, w, h, screenW, screenH) {
    const [sx, sy, sw, sh] = src;
    if (isWhite(color) && image instanceof HTMLCanvasElement) {
      target.drawImage(image, sx, sy, sw, sh, x, y, w, h);
      return;
    }
    const m = target.getTransform();
    const width = Math.round(m.a * w);
    const height = Math.round(m.d * h);
    if (m.b === 0 && m.c === 0 && width > 0 && height > 0 && Math.max(width, height) >= largePicture) {
      this.drawPart(target, id, image, color, src, Math.round(m.e + m.a * x), Math.round(m.f + m.d * y), width, height);
      return;
    }
    const picture = this.pictures.get(id, image, color, sx, sy, sw, sh, screenW, screenH);
    target.drawImage(picture, 0, 0, picture.width, picture.height, x, y, w, h);
  }

  // A large unturned picture at (left, top) of the target, width × height pixels: the part inside the
  // target copied onto it pixel for pixel.
  drawPart(target, id, image, color, src, left, top, width, height) {
    const x0 = Math.max(0, left);
    const y0 = Math.max(0, top);
    const x1 = Math.min(target.canvas.width, left + width);
    const y1 = Math.min(target.canvas.height, top + height);
    if (x1 <= x0 || y1 <= y0) {
      return; // off the screen
    }
    const picture = this.pictures.part(id, image, color, src, width, height, x0 - left, y0 - top, x1 - x0, y1 - y0);
    target.setTransform(1, 0, 0, 1, 0, 0);
    target.drawImage(picture, x0, y0);
  }

  // A masked sprite, clipped by the masks of its own scope (its nearest sorting group) whose range
  // holds its sorting key; each mask covers where its sprite's alpha is above its cut-off.
  drawMasked(record, masks) {
    const clipping = masks.filter((mask) => mask.scope === record.scope
      && (!mask.range || (record.sortKey > mask.back && record.sortKey <= mask.front)));
    if (clipping.length === 0) {
      // Shown inside a mask with none to show it: nothing of it shows; outside: all of it.
      if (record.mask === 2) {
        this.drawSprite(this.ctx, record);
      }
      return;
    }
    const scratch = this.scratch;
    if (scratch.width !== this.canvas.width || scratch.height !== this.canvas.height) {
      scratch.width = this.canvas.width;
      scratch.height = this.canvas.height;
    }
    const s = scratch.getContext('2d');
    s.setTransform(1, 0, 0, 1, 0, 0);
    s.globalCompositeOperation = 'source-over';
    s.clearRect(0, 0, scratch.width, scratch.height);
    for (const mask of clipping) {
      this.drawMaskShape(s, mask);
    }
    s.globalCompositeOperation = record.mask === 1 ? 'source-in' : 'source-out';
    this.drawSprite(s, record);
    s.globalCompositeOperation = 'source-over';
    this.ctx.setTransform(1, 0, 0, 1, 0, 0);
    this.ctx.drawImage(scratch, 0, 0);
  }

  drawMaskShape(target, mask) {
    const [a, b, c, d, e, f] = mask.m;
    this.setBase(target);
    target.transform(a, b, c, d, e, f);
    const [left, bottom, w, h] = mask.quad;
    if (!mask.texture) {
      target.fillStyle = css(white);
      target.fillRect(left, bottom, w, h);
      return;
    }
    const image = this.textures.thresholded(this.want(mask.texture), mask.cutoff);
    if (!image) {
      return; // still loading
    }
    const [sx, sy, sw, sh] = mask.src;
    target.translate(0, bottom + h);
    target.scale(1, -1);
    target.drawImage(image, sx, sy, sw, sh, left, 0, w, h);
  }

  // Textured triangles: each triangle maps its texture-space corners onto its local corners by the
  // affine map three point pairs fix, and is filled with the texture as a repeating pattern, so
  // coordinates outside 0..1 (a scrolled belt) wrap around.
  drawMesh(record, data) {
    if (!data || data.kind !== RecordKind.MeshData) {
      return;
    }
    const { ctx } = this;
    const image = record.texture ? this.textures.get(this.want(record.texture)) : null;
    if (record.texture && !image) {
      return; // still loading
    }
    const [a, b, c, d, e, f] = record.m;
    const { positions, indices } = data;
    if (!image) {
      this.setBase(ctx);
      ctx.transform(a, b, c, d, e, f);
      ctx.fillStyle = css(record.color);
      ctx.beginPath();
      for (let i = 0; i + 2 < indices.length; i += 3) {
        ctx.moveTo(positions[indices[i] * 2], positions[indices[i] * 2 + 1]);
        ctx.lineTo(positions[indices[i + 1] * 2], positions[indices[i + 1] * 2 + 1]);
        ctx.lineTo(positions[indices[i + 2] * 2], positions[indices[i + 2] * 2 + 1]);
        ctx.closePath();
      }
      ctx.fill();
      return;
    }
    const width = image.width || image.naturalWidth;
    const height = image.height || image.naturalHeight;
    const texels = this.texelsOf(record, data, width, height);
    // A pattern repeats its image at the image's own size, so the tint is kept at exactly that size.
    const whole = [0, 0, width, height];
    const source = isWhite(record.color) ? image : this.pictures.part(record.texture, image, record.color, whole, width, height, 0, 0, width, height);
    const pattern = ctx.createPattern(source, 'repeat');
    ctx.globalAlpha = record.color[3] / 255;
    ctx.fillStyle = pattern;
    // Screen pixels per local unit, to widen each triangle by about half a pixel against seams.
    const [ba, bb, bc, bd] = this.base;
    const localArea = Math.abs((ba * a + bc * b) * (bb * c + bd * d) - (bb * a + bd * b) * (ba * c + bc * d));
    for (let i = 0; i + 2 < indices.length; i += 3) {
      this.drawTriangle(record.m, positions, texels, indices[i], indices[i + 1], indices[i + 2], localArea);
    }
    ctx.globalAlpha = 1;
  }

  // Texture pixel coordinates (from the image's top-left) of every vertex: its own coordinates over
  // the whole texture, or, without them, where the vertex lies over the sprite's rectangle.
  texelsOf(record, data, width, height) {
    const { positions, uvs } = data;
    const texels = new Array(positions.length);
    const [left, bottom, w, h] = record.quad;
    const [sx, sy, sw, sh] = record.src;
    for (let i = 0; i < positions.length; i += 2) {
      if (uvs) {
        texels[i] = uvs[i] * width;
        texels[i + 1] = (1 - uvs[i + 1]) * height;
      } else {
        texels[i] = sx + ((positions[i] - left) / (w || 1)) * sw;
        texels[i + 1] = sy + (1 - (positions[i + 1] - bottom) / (h || 1)) * sh;
      }
    }
    return texels;
  }

  drawTriangle(m, positions, texels, i0, i1, i2, localArea) {
    const { ctx } = this;
    const t0x = texels[i0 * 2];
    const t0y = texels[i0 * 2 + 1];
    const t1x = texels[i1 * 2] - t0x;
    const t1y = texels[i1 * 2 + 1] - t0y;
    const t2x = texels[i2 * 2] - t0x;
    const t2y = texels[i2 * 2 + 1] - t0y;
    const det = t1x * t2y - t2x * t1y;
    if (Math.abs(det) < 1e-9) {
      return; // the triangle covers no texture area
    }
    const p0x = positions[i0 * 2];
    const p0y = positions[i0 * 2 + 1];
    const p1x = positions[i1 * 2] - p0x;
    const p1y = positions[i1 * 2 + 1] - p0y;
    const p2x = positions[i2 * 2] - p0x;
    const p2y = positions[i2 * 2 + 1] - p0y;
    // The linear part maps texture offsets onto local offsets; then the corner lines up.
    const la = (p1x * t2y - p2x * t1y) / det;
    const lc = (p2x * t1x - p1x * t2x) / det;
    const lb = (p1y * t2y - p2y * t1y) / det;
    const ld = (p2y * t1x - p1y * t2x) / det;
    const le = p0x - la * t0x - lc * t0y;
    const lf = p0y - lb * t0x - ld * t0y;
    const [a, b, c, d, e, f] = m;
    this.setBase(ctx);
    ctx.transform(a, b, c, d, e, f);
    ctx.transform(la, lb, lc, ld, le, lf);
    // Every edge pushed out by about half a screen pixel, so neighbouring triangles leave no
    // hairline between them: the triangle scaled about its incentre (capped for slivers).
    const pixelsPerTexel = Math.sqrt(localArea * Math.abs(la * ld - lb * lc));
    const x1 = t0x + t1x;
    const y1 = t0y + t1y;
    const x2 = t0x + t2x;
    const y2 = t0y + t2y;
    const s0 = Math.hypot(t2x - t1x, t2y - t1y);
    const s1 = Math.hypot(t2x, t2y);
    const s2 = Math.hypot(t1x, t1y);
    const perimeter = s0 + s1 + s2;
    const ix = (s0 * t0x + s1 * x1 + s2 * x2) / perimeter;
    const iy = (s0 * t0y + s1 * y1 + s2 * y2) / perimeter;
    const inradius = Math.abs(det) / perimeter;
    const grow = pixelsPerTexel > 0 ? Math.min(0.5 / pixelsPerTexel / inradius, 0.1) : 0;
    const k = 1 + grow;
    ctx.beginPath();
    ctx.moveTo(ix + (t0x - ix) * k, iy + (t0y - iy) * k);
    ctx.lineTo(ix + (x1 - ix) * k, iy + (y1 - iy) * k);
    ctx.lineTo(ix + (x2 - ix) * k, iy + (y2 - iy) * k);
    ctx.closePath();
    ctx.fill();
  }

  drawLine(record) {
    const { ctx } = this;
    const points = record.points;
    const count = points.length / 2;
    if (count < 2) {
      return;
    }
    this.setBase(ctx);
    ctx.lineCap = 'round';
    ctx.lineJoin = 'round';
    const segments = record.loop ? count : count - 1;
    for (let i = 0; i < segments; i++) {
      const t = segments === 1 ? 0.5 : i / (segments - 1);
      const j = (i + 1) % count;
      ctx.strokeStyle = css(mix(record.startColor, record.endColor, t));
      ctx.lineWidth = record.startWidth + (record.endWidth - record.startWidth) * t;
      ctx.beginPath();
      ctx.moveTo(points[i * 2], points[i * 2 + 1]);
      ctx.lineTo(points[j * 2], points[j * 2 + 1]);
      ctx.stroke();
    }
  }

  drawParticles(record) {
    const { ctx } = this;
    this.setBase(ctx);
    for (const p of record.points) {
      ctx.fillStyle = css(p.color);
      const r = Math.max(0.5, p.size / 2);
      ctx.beginPath();
      ctx.arc(p.x, p.y, r, 0, Math.PI * 2);
      ctx.fill();
    }
  }

  // The page's own particles of a free-running emitter, in world units: the record's view takes them to the screen.
  drawEmitter(record) {
    const { ctx } = this;
    const [a, b, c, d, e, f] = record.view;
    const pixelsPerUnit = Math.hypot(a, b);
    this.setBase(ctx);
    ctx.fillStyle = css(record.color);
    for (const p of record.sim.particles) {
      const r = Math.max(0.5, (p.size * pixelsPerUnit) / 2);
      ctx.beginPath();
      ctx.arc(a * p.x + c * p.y + e, b * p.x + d * p.y + f, r, 0, Math.PI * 2);
      ctx.fill();
    }
  }

  // A canvas's records are in its canvas space: screen pixels for an overlay canvas, its plane for a
  // world-space one; record.m takes them to engine screen pixels.
  setCanvasSpace(record) {
    const [a, b, c, d, e, f] = record.m;
    this.setBase(this.ctx);
    this.ctx.transform(a, b, c, d, e, f);
  }

  drawUiImage(record) {
    const { ctx } = this;
    let [x, y, w, h] = record.rect;
    this.setCanvasSpace(record);
    const image = record.texture ? this.textures.get(this.want(record.texture)) : null;
    if (record.texture && !image) {
      return;
    }
    if (!image) {
      ctx.fillStyle = css(record.color);
      ctx.fillRect(x, y, w, h);
      return;
    }
    const [sx, sy, sw, sh] = record.src;
    if (record.preserveAspect && sw > 0 && sh > 0) {
      const scale = Math.min(w / sw, h / sh);
      const fw = sw * scale;
      const fh = sh * scale;
      x += (w - fw) / 2;
      y += (h - fh) / 2;
      w = fw;
      h = fh;
    }
    const [ma, mb, mc, md] = record.m;
    const screenW = Math.abs(w) * Math.hypot(ma * this.sx, mb * this.sy);
    const screenH = Math.abs(h) * Math.hypot(mc * this.sx, md * this.sy);
    ctx.globalAlpha = record.color[3] / 255;
    ctx.translate(0, y + h);
    ctx.scale(1, -1);
    this.drawPicture(ctx, record.texture, image, record.color, record.src, x, 0, w, h, screenW, screenH);
    ctx.globalAlpha = 1;
  }

  drawUiLabel(record) {
    const { ctx } = this;
    if (!record.text) {
      return;
    }
    const [x, y, w, h] = record.rect;
    // Text runs down from the rectangle's top-left corner, measured in engine pixels.
    const [a, b] = record.m;
    const unit = Math.hypot(a, b) || 1;
    this.setCanvasSpace(record);
    ctx.translate(x, y + h);
    ctx.scale(1 / unit, -1 / unit);
    const width = w * unit;
    const height = h * unit;
    const size = Math.max(1, record.fontSize * unit);
    const color = css(record.color);
    ctx.textBaseline = 'alphabetic';
    ctx.textAlign = 'left';
    const paragraphs = record.rich ? parseRich(record.text, size, color) : plainParagraphs(record.text, size, color);
    const lines = layoutLines(ctx, paragraphs, width, size);
    const block = lines.reduce((sum, line) => sum + line.height, 0);
    const horizontal = record.alignment % 3;
    const vertical = Math.floor(record.alignment / 3);
    let lineTop = 0;
    if (vertical === 1) {
      lineTop = (height - block) / 2;
    } else if (vertical === 2) {
      lineTop = height - block;
    }
    for (const line of lines) {
      let left = [0, (width - line.width) / 2, width - line.width][horizontal];
      const baseline = lineTop + line.height - line.size * 0.25;
      for (const piece of line.pieces) {
        ctx.font = fontOf(piece);
        ctx.fillStyle = piece.color;
        ctx.fillText(piece.text, left, baseline);
        left += piece.width;
      }
      lineTop += line.height;
    }
  }
}

function fontOf(run) {
  return `${run.bold ? 'bold ' : ''}${run.size}px system-ui, sans-serif`;
}

function plainParagraphs(text, size, color) {
  return text.split('\n').map((line) => [{ text: line, size, bold: false, color }]);
}

/**
 * Rich text as paragraphs of styled runs: <br> and line feeds break lines, <b> is bold, <size=N%>
 * scales the label's size (</size> returns to it) and <color=...> colours until its </color>.
 */
function parseRich(text, base, baseColor) {
  const paragraphs = [[]];
  const colors = [baseColor];
  let size = base;
  let bold = 0;
  const add = (piece) => {
    const parts = piece.split('\n');
    parts.forEach((part, i) => {
      if (i > 0) {
        paragraphs.push([]);
      }
      if (part) {
        paragraphs[paragraphs.length - 1].push({ text: part, size, bold: bold > 0, color: colors[colors.length - 1] });
      }
    });
  };
  const tag = /<(\/?)(br|b|size|color)(?:=([^>]*))?>/gi;
  let last = 0;
  for (let m = tag.exec(text); m; m = tag.exec(text)) {
    add(text.slice(last, m.index));
    last = tag.lastIndex;
    const closing = m[1] === '/';
    const name = m[2].toLowerCase();
    if (name === 'br') {
      paragraphs.push([]);
    } else if (name === 'b') {
      bold = closing ? Math.max(0, bold - 1) : bold + 1;
    } else if (name === 'size') {
      const share = closing ? 100 : parseFloat(m[3]);
      size = base * (Number.isFinite(share) ? share : 100) / 100;
    } else if (closing) {
      if (colors.length > 1) {
        colors.pop();
      }
    } else {
      colors.push((m[3] || '').trim() || colors[colors.length - 1]);
    }
  }
  add(text.slice(last));
  // An empty line still takes the height of the size it was broken in.
  return paragraphs.map((runs) => (runs.length ? runs : [{ text: '', size, bold: false, color: baseColor }]));
}

/** Greedy word wrap across styled runs: a line is 1.2 times its largest size high. */
function layoutLines(ctx, paragraphs, width, base) {
  const lines = [];
  for (const runs of paragraphs) {
    let line = { pieces: [], width: 0, size: 0 };
    const finish = () => {
      const size = line.size || runs[0].size || base;
      line.size = size;
      line.height = size * 1.2;
      lines.push(line);
      line = { pieces: [], width: 0, size: 0 };
    };
    for (const run of runs) {
      ctx.font = fontOf(run);
      const words = run.text.split(' ');
      words.forEach((word, i) => {
        const text = i < words.length - 1 ? `${word} ` : word;
        const measured = ctx.measureText(text).width;
        const bare = ctx.measureText(word).width;
        if (line.pieces.length && word && line.width + bare > width) {
          finish();
        }
        line.pieces.push({ ...run, text, width: measured });
        line.width += measured;
        line.size = Math.max(line.size, run.size);
      });
    }
    finish();
  }
  return lines;
}
