// Pictures drawn once at the size they take on screen and kept. Most of the art is vector: drawn
// from its SVG every frame it would be rasterised again, sprite after sprite, which is nearly all the
// page's drawing time. A kept picture is redrawn only when its texture, region, tint or size changes.
//
// Small pictures are kept at sizes rounded up to steps of about a sixteenth of themselves, so one
// that grows or shrinks a little every frame (a pulse, a squash) reuses a few rasters instead of
// making one a frame, and is only ever scaled down a little from one, which keeps it sharp. Large
// unturned ones (backgrounds, floors, walls) are kept as the part the screen shows, at exactly its
// pixels: copying pixels one to one is several times cheaper than filtering them, and a picture
// wider than a raster may be stays sharp.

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
    const key = `${id}|${sx},${sy},${sw},${sh}|${width}x${height}|${tintKey(color)}`;
    return this.kept(key, id, image, color, [sx, sy, sw, sh], width, height, 0, 0, width, height);
  }

  /**
   * As <get>, for a picture drawn width × height pixels on an unturned screen: only the part of it
   * from (left, top) that is vw × vh pixels (what the screen shows of it), at exactly its pixels, so it
   * is copied onto the screen as it is.
   */
  part(id, image, color, [sx, sy, sw, sh], width, height, left, top, vw, vh) {
    const key = `${id}|${sx},${sy},${sw},${sh}|${width}x${height}@${left},${top},${vw}x${vh}|${tintKey(color)}`;
    return this.kept(key, id, image, color, [sx, sy, sw, sh], vw, vh, -left, -top, width, height);
  }

  kept(key, id, image, color, src, canvasW, canvasH, dx, dy, dw, dh) {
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
      entry = { canvas: this.canvas(canvasW, canvasH), stamp };
      entries.set(key, entry);
      this.pixels += canvasW * canvasH;
      this.evict();
    }
    entry.stamp = stamp;
    paint(entry.canvas, image, color, src, dx, dy, dw, dh);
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

function tintKey(color) {
  return isWhite(color) ? 'w' : `${color[0]},${color[1]},${color[2]}`;
}

// The source region drawn at (dx, dy, dw, dh) on the canvas, multiplied by the colour.
function paint(canvas, image, color, [sx, sy, sw, sh], dx, dy, dw, dh) {
  const { width, height } = canvas;
  const t = canvas.getContext('2d');
  t.globalCompositeOperation = 'source-over';
  t.clearRect(0, 0, width, height);
  t.drawImage(image, sx, sy, sw, sh, dx, dy, dw, dh);
  if (isWhite(color)) {
    return;
  }
  t.globalCompositeOperation = 'multiply';
  t.fillStyle = `rgb(${color[0]}, ${color[1]}, ${color[2]})`;
  t.fillRect(0, 0, width, height);
  t.globalCompositeOperation = 'destination-in';
  t.drawImage(image, sx, sy, sw, sh, dx, dy, dw, dh);
  t.globalCompositeOperation = 'source-over';
}
