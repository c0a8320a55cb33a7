// Images fetched by texture id once and kept for the life of the page.

export class Textures {
  constructor(onLoad) {
    this.entries = new Map();
    this.onLoad = onLoad;
  }

  /** The image of that id when it has loaded; null while it loads or when it failed. */
  get(id) {
    let entry = this.entries.get(id);
    if (!entry) {
      entry = { image: new Image(), ready: false, failed: false };
      entry.image.decoding = 'async';
      entry.image.onload = () => {
        entry.ready = true;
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
}
