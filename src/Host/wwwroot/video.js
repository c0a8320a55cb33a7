// The world's videos, played in video elements over the canvas. The server says what to prepare, play,
// pause, stop and release; the page tells it when a video is ready, when it reaches its end and when it
// cannot be played. A video the page cannot play is reported at once (no address, a format the browser
// does not know, a load error, nothing loaded in time), so the game never waits for it.

const loadTimeoutMs = 20000;

export class Videos {
  constructor(report) {
    this.report = report;
    this.videos = new Map();
    this.layer = document.getElementById('video-layer');
  }

  handle(event) {
    switch (event.op) {
      case 'prepare':
        this.prepare(event);
        break;
      case 'play':
        this.play(event.video, event.time);
        break;
      case 'pause':
        this.pause(event.video);
        break;
      case 'stop':
        this.stop(event.video);
        break;
      case 'release':
        this.release(event.video);
        break;
      default:
        break;
    }
  }

  /** The connection was lost: the server sends what is still held when it is back. */
  reset() {
    for (const id of [...this.videos.keys()]) {
      this.release(id);
    }
  }

  prepare(event) {
    const known = this.videos.get(event.video);
    if (known && known.src === event.src) {
      return; // the same video, heard twice around a reconnection
    }
    this.release(event.video);
    const element = document.createElement('video');
    element.playsInline = true;
    element.preload = 'auto';
    element.hidden = true;
    const entry = { id: event.video, src: event.src, element, loop: !!event.loop, ready: false, failed: false, timer: 0 };
    this.videos.set(entry.id, entry);
    if (!event.src) {
      this.fail(entry, 'the video has no file or address the page can load');
      return;
    }
    if (event.type && element.canPlayType(event.type) === '') {
      this.fail(entry, `this browser cannot play ${event.type}`);
      return;
    }
    element.addEventListener('loadeddata', () => {
      if (!entry.ready && !entry.failed && this.videos.get(entry.id) === entry) {
        entry.ready = true;
        clearTimeout(entry.timer);
        this.report(entry.id, 'prepared');
      }
    });
    element.addEventListener('error', () => this.fail(entry, describe(element.error)));
    element.addEventListener('ended', () => {
      if (this.videos.get(entry.id) !== entry) {
        return;
      }
      if (entry.loop) {
        element.currentTime = 0;
        this.start(entry);
      } else {
        element.hidden = true;
      }
      this.report(entry.id, 'ended');
    });
    entry.timer = setTimeout(() => {
      if (!entry.ready) {
        this.fail(entry, 'the video did not load in time');
      }
    }, loadTimeoutMs);
    element.src = event.src;
    this.layer.append(element);
  }

  play(id, time) {
    const entry = this.videos.get(id);
    if (!entry || entry.failed) {
      return;
    }
    if (Number.isFinite(time) && Math.abs(entry.element.currentTime - time) > 0.25) {
      entry.element.currentTime = time;
    }
    entry.element.hidden = false;
    this.start(entry);
  }

  start(entry) {
    const element = entry.element;
    element.play()
      .catch((error) => {
        // Browsers start sound only after a touch: a video may still start without its sound.
        if (error && error.name === 'NotAllowedError' && !element.muted) {
          element.muted = true;
          return element.play();
        }
        throw error;
      })
      .catch((error) => {
        if (error && error.name === 'AbortError') {
          return; // paused or released before it started
        }
        this.fail(entry, error && error.message ? error.message : String(error));
      });
  }

  pause(id) {
    const entry = this.videos.get(id);
    if (entry) {
      entry.element.pause();
    }
  }

  stop(id) {
    const entry = this.videos.get(id);
    if (entry) {
      entry.element.pause();
      entry.element.hidden = true;
      if (entry.ready) {
        entry.element.currentTime = 0;
      }
    }
  }

  release(id) {
    const entry = this.videos.get(id);
    if (!entry) {
      return;
    }
    this.videos.delete(id);
    clearTimeout(entry.timer);
    entry.element.pause();
    entry.element.removeAttribute('src');
    entry.element.load();
    entry.element.remove();
  }

  fail(entry, message) {
    if (entry.failed || this.videos.get(entry.id) !== entry) {
      return;
    }
    entry.failed = true;
    clearTimeout(entry.timer);
    entry.element.hidden = true;
    console.warn(`Video ${entry.id} cannot be played: ${message}`);
    this.report(entry.id, 'error', message);
  }
}

function describe(error) {
  if (!error) {
    return 'the video could not be loaded';
  }
  const kinds = { 1: 'loading was aborted', 2: 'a network error', 3: 'the video could not be decoded', 4: 'the file or its format is not supported' };
  const kind = kinds[error.code] ?? `error ${error.code}`;
  return error.message ? `${kind}: ${error.message}` : kind;
}
