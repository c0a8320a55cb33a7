// The native web view as the page shows it: an overlay frame over the game with a close button. The frame
// is sandboxed to scripts only: the page inside cannot navigate the game's page, open pop-ups or windows,
// or act as this origin. Before it loads an address it asks the game ("redirectURL" with the view's id and
// the address) and loads only what is answered, and only https addresses or, for local test pages, http on
// this machine (the page's security policy decides which of those it may frame). The page inside may not
// go anywhere else: the game answered for one address, and where a sandboxed frame of another origin goes
// cannot be seen, so the frame's next load (a link followed, a form sent, a redirect by script) closes the
// view. Closing it by its button or Escape, or by that navigation, tells the game.

const loopbackHosts = new Set(['127.0.0.1', 'localhost', '[::1]']);

/** The address as a frame may load it, or null when it is not one the web view shows. */
export function frameable(address) {
  if (typeof address !== 'string' || address.length === 0) {
    return null;
  }
  let url;
  try {
    url = new URL(address);
  } catch {
    return null;
  }
  if (url.protocol === 'https:' || (url.protocol === 'http:' && loopbackHosts.has(url.hostname))) {
    return url.href;
  }
  return null;
}

export class WebViews {
  constructor(ask, closedByPlayer) {
    this.ask = ask;
    this.closedByPlayer = closedByPlayer;
    this.element = document.getElementById('web-view');
    this.holder = document.getElementById('web-view-page');
    this.current = null;
    document.getElementById('web-view-close').addEventListener('click', () => this.closeByPlayer());
  }

  get isOpen() {
    return this.current !== null;
  }

  /** What tests read: the open view's id and the address its frame loaded. */
  get state() {
    const frame = this.holder.querySelector('iframe');
    return { open: this.isOpen, id: this.current?.id ?? null, src: frame ? frame.src : null };
  }

  /** "loadWebView" or "showBrowserView": [address, vertical shift in device pixels, callback id]. */
  open(call) {
    const args = Array.isArray(call.args) ? call.args : [];
    const id = call.webView;
    if (!id || (this.current && this.current.id === id)) {
      return;
    }
    this.removeFrame();
    this.current = { id, className: call.class };
    const shift = Number.isFinite(args[1]) ? Math.max(0, args[1]) : 0;
    this.element.style.top = `${shift / (window.devicePixelRatio || 1)}px`;
    this.element.hidden = false;
    this.load(id, call.class, args[0]);
  }

  async load(id, className, address) {
    const answer = await this.ask(className, 'redirectURL', [id, typeof address === 'string' ? address : '']);
    if (!this.current || this.current.id !== id) {
      return;
    }
    if (answer === null || answer === undefined) {
      // The game chose not to load it: nothing is shown.
      this.close(id);
      return;
    }
    const url = frameable(answer);
    if (!url) {
      console.warn(`The web view does not load '${answer}': only https pages (and http ones on this machine) are shown.`);
      this.closeByPlayer();
      return;
    }
    const frame = document.createElement('iframe');
    frame.setAttribute('sandbox', 'allow-scripts');
    frame.setAttribute('referrerpolicy', 'no-referrer');
    frame.setAttribute('allow', '');
    frame.title = 'Web page';
    let loads = 0;
    frame.addEventListener('load', () => {
      loads += 1;
      if (loads > 1 && this.current && this.current.id === id && frame.isConnected) {
        console.warn(`The page in the web view left '${url}': the view is closed.`);
        this.closeByPlayer();
      }
    });
    frame.src = url;
    this.holder.replaceChildren(frame);
  }

  /** The game closed the view, or another page's player did. */
  close(id) {
    if (!this.current || (id && this.current.id !== id)) {
      return;
    }
    this.current = null;
    this.removeFrame();
    this.element.hidden = true;
  }

  closeByPlayer() {
    if (!this.current) {
      return;
    }
    const { id } = this.current;
    this.close(id);
    this.closedByPlayer(id);
  }

  removeFrame() {
    this.holder.replaceChildren();
  }
}
