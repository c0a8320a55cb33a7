// Textures by id: images fetched from the server once and kept for the life of the page, and
// textures whose pixels the server sends (made or edited at run time), kept in offscreen canvases
// that texture patches update. Layout of the texture section: TexturePatches.cs.

export class Textures {
  constructor(onLoad) {
    this.entries = new Map();
    this.onLoad = onLoad;
    this.thresholds = new Map();
    // Stamps are unique across textures and their replacements, so a picture kept from one never
    // passes for a later one of the same id.
    this.stamps = 0;
    this.onDrop = () => {};
  }

  /** The image (or canvas) of that id when it is ready; null while it loads or when it failed. */
  get(id) {
    let entry = this.entries.get(id);
    if (!entry) {
      entry = { image: new Image(), ready: false, failed: false, pixels: false, stamp: 0 };
      entry.image.decoding = 'async';
      entry.image.onload = () => {
        entry.ready = true;
        entry.stamp = ++this.stamps;
        this.onLoad();
      };
      entry.image.onerror = () => {
        entry.failed = true;
        console.warn(`Texture ${id} could not be loaded.`);
      };
      entry.image.src = `/texture/${id}`;
      this.entries.set(id, entry);
    }
    return entry.ready ? entry.image : null;
  }

  /** Grows whenever the texture's pixels change, for caches of pictures made from it. */
  stamp(id) {
    const entry = this.entries.get(id);
    return entry ? entry.stamp : 0;
  }

  /** Whether the texture was asked for and is neither ready nor failed. */
  isLoading(id) {
    const entry = this.entries.get(id);
    return Boolean(entry && !entry.ready && !entry.failed);
  }

  /** The version of a sent texture the page holds (0 for fetched or unknown ones). */
  version(id) {
    const entry = this.entries.get(id);
    return entry && entry.pixels ? entry.version : 0;
  }

  /** Applies the texture section that ends a display message; a keyframe's section replaces every sent texture. */
  applySection(buffer, offset, keyframe) {
    const view = new DataView(buffer);
    let p = offset;
    const released = view.getUint16(p, true);
    p += 2;
    for (let i = 0; i < released; i++) {
      this.drop(view.getInt32(p, true));
      p += 4;
    }
    const count = view.getUint16(p, true);
    p += 2;
    const named = new Set();
    for (let i = 0; i < count; i++) {
      const id = view.getInt32(p, true);
      const version = view.getInt32(p + 4, true);
      const textureWidth = view.getUint16(p + 8, true);
      const textureHeight = view.getUint16(p + 10, true);
      const x = view.getUint16(p + 12, true);
      const y = view.getUint16(p + 14, true);
      const w = view.getUint16(p + 16, true);
      const h = view.getUint16(p + 18, true);
      p += 20;
      this.patch(id, version, textureWidth, textureHeight, x, y, w, h, new Uint8ClampedArray(buffer, p, w * h * 4));
      p += w * h * 4;
      named.add(id);
    }
    if (keyframe) {
      for (const [id, entry] of this.entries) {
        if (entry.pixels && !named.has(id)) {
          this.drop(id);
        }
      }
    }
    return p;
  }

  /** Writes a rectangle of RGBA rows (top row first) into the texture's canvas, making it when needed. */
  patch(id, version, textureWidth, textureHeight, x, y, w, h, rgba) {
    let entry = this.entries.get(id);
    if (!entry || !entry.pixels || entry.image.width !== textureWidth || entry.image.height !== textureHeight) {
      const canvas = document.createElement('canvas');
      canvas.width = textureWidth;
      canvas.height = textureHeight;
      entry = { image: canvas, ctx: canvas.getContext('2d'), ready: true, failed: false, pixels: true, version: 0, stamp: 0 };
      this.entries.set(id, entry);
    }
    if (w > 0 && h > 0) {
      entry.ctx.putImageData(new ImageData(rgba, w, h), x, y);
    }
    entry.version = version;
    entry.stamp = ++this.stamps;
  }

  drop(id) {
    const entry = this.entries.get(id);
    if (entry && entry.pixels) {
      this.entries.delete(id);
      this.onDrop(id);
    }
    for (const key of this.thresholds.keys()) {
      if (key.startsWith(`${id}:`)) {
        this.thresholds.delete(key);
      }
    }
  }

  /**
   * The texture as a mask: opaque where its alpha is above the cut-off (0 to 255), clear elsewhere.
   * Null while the texture is not ready. Kept until the texture changes.
   */
  thresholded(id, cutoff) {
    const image = this.get(id);
    if (!image) {
      return null;
    }
    const key = `${id}:${cutoff}`;
    const stamp = this.stamp(id);
    const cached = this.thresholds.get(key);
    if (cached && cached.stamp === stamp) {
      return cached.canvas;
    }
    const width = image.width || image.naturalWidth;
    const height = image.height || image.naturalHeight;
    const canvas = cached ? cached.canvas : document.createElement('canvas');
    canvas.width = width;
    canvas.height = height;
    const ctx = canvas.getContext('2d', { willReadFrequently: true });
    ctx.clearRect(0, 0, width, height);
    ctx.drawImage(image, 0, 0);
    const data = ctx.getImageData(0, 0, width, height);
    const px = data.data;
    for (let i = 0; i < px.length; i += 4) {
      const inside = px[i + 3] > cutoff;
      px[i] = 255;
      px[i + 1] = 255;
      px[i + 2] = 255;
      px[i + 3] = inside ? 255 : 0;
    }
    ctx.putImageData(data, 0, 0);
    this.thresholds.set(key, { canvas, stamp });
    return canvas;
  }
}
