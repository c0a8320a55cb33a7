// Pictures drawn once at the size they take on screen and kept. Most of the art is vector: drawn
// from its SVG every frame it would be rasterised again, sprite after sprite, which is nearly all the
// page's drawing time. A kept picture is redrawn only when its texture, region, tint or size changes.
//
// Sizes are rounded up to steps of about a sixteenth of themselves, so a picture that grows or
// shrinks a little every frame (a pulse, a squash) reuses a few rasters instead of making one a
// frame, and is only ever scaled down a little from one, which keeps it sharp.

const maxSide = 2048;
// About 64 MB of pixels; the least recently drawn pictures go first past it.
const budgetPixels = 16 * 1024 * 1024;

export function stepUp(size) {
  const clamped = Math.max(1, Math.min(maxSide, Math.ceil(size)));
  const step = Math.max(1, 2 ** (Math.floor(Math.log2(clamped)) - 4));
  return Math.min(maxSide, Math.ceil(clamped / step) * step);
}

export class Pictures {
  constructor(textures) {
    this.textures = textures;
    this.entries = new Map();
    this.pixels = 0;
    this.spare = [];
  }

  /**
   * The region (sx, sy, sw, sh) of the texture, multiplied by the colour unless it is white, as a
   * canvas of about outW × outH pixels; its alpha is the texture's, the colour's alpha is left to
   * the caller.
   */
  get(id, image, color, sx, sy, sw, sh, outW, outH) {
    const width = stepUp(outW);
    const height = stepUp(outH);
    const tint = isWhite(color) ? 'w' : `${color[0]},${color[1]},${color[2]}`;
    const key = `${id}|${sx},${sy},${sw},${sh}|${width}x${height}|${tint}`;
    const stamp = this.textures.stamp(id);
    const entries = this.entries;
    let entry = entries.get(key);
    if (entry) {
      entries.delete(key);
      entries.set(key, entry); // most recently drawn last
      if (entry.stamp === stamp) {
        return entry.canvas;
      }
    } else {
      entry = { canvas: this.canvas(width, height), stamp };
      entries.set(key, entry);
      this.pixels += width * height;
      this.evict();
    }
    entry.stamp = stamp;
    paint(entry.canvas, image, color, sx, sy, sw, sh);
    return entry.canvas;
  }

  /** Forgets every picture of a texture the page has let go. */
  drop(id) {
    const prefix = `${id}|`;
    for (const [key, entry] of this.entries) {
      if (key.startsWith(prefix)) {
        this.remove(key, entry);
      }
    }
  }

  canvas(width, height) {
    const canvas = this.spare.pop() || document.createElement('canvas');
    canvas.width = width;
    canvas.height = height;
    return canvas;
  }

  evict() {
    for (const [key, entry] of this.entries) {
      if (this.pixels <= budgetPixels || this.entries.size <= 1) {
        return;
      }
      this.remove(key, entry);
    }
  }

  remove(key, entry) {
    this.entries.delete(key);
    this.pixels -= entry.canvas.width * entry.canvas.height;
    if (this.spare.length < 8) {
      this.spare.push(entry.canvas);
    }
  }
}

export function isWhite(color) {
  return color[0] === 255 && color[1] === 255 && color[2] === 255;
}

function paint(canvas, image, color, sx, sy, sw, sh) {
  const { width, height } = canvas;
  const t = canvas.getContext('2d');
  t.globalCompositeOperation = 'source-over';
  t.clearRect(0, 0, width, height);
  t.drawImage(image, sx, sy, sw, sh, 0, 0, width, height);
  if (isWhite(color)) {
    return;
  }
  t.globalCompositeOperation = 'multiply';
  t.fillStyle = `rgb(${color[0]}, ${color[1]}, ${color[2]})`;
  t.fillRect(0, 0, width, height);
  t.globalCompositeOperation = 'destination-in';
  t.drawImage(image, sx, sy, sw, sh, 0, 0, width, height);
  t.globalCompositeOperation = 'source-over';
}
