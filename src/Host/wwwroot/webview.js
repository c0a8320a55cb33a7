// The native web view as the page shows it: an overlay frame over the game with a close button. The frame
// is sandboxed to scripts only: the page inside cannot navigate the game's page, open pop-ups or windows,
// or act as this origin. Before it loads an address it asks the game ("redirectURL" with the view's id and
// the address) and loads only what is answered, and only https addresses or, for local test pages, http on
// this machine (the page's security policy decides which of those it may frame). The page inside may not
// go anywhere else: the game answered for one address, and where a sandboxed frame of another origin goes
// cannot be seen. Its load events fire only when a page has finished loading, far too late for a page that
// never finishes, so the frame sits in a holder document of this page's own, and once the answered page has
// loaded the holder's policy lets its frame load nothing more: the moment the page starts to leave (a link
// followed, a form sent, a redirect by script) the navigation is refused and the view closes, before any
// other page is shown. A later load closes it too. Closing it by its button or Escape, or by leaving, tells
// the game.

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
    const frame = this.holder.querySelector('iframe')?.contentDocument?.querySelector('iframe');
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
    const holder = await this.makeHolder();
    if (!holder || !this.current || this.current.id !== id) {
      return;
    }
    const page = holder.contentDocument;
    const left = () => {
      if (this.current && this.current.id === id && holder.isConnected) {
        console.warn(`The page in the web view left '${url}': the view is closed.`);
        this.closeByPlayer();
      }
    };
    page.addEventListener('securitypolicyviolation', (event) => {
      if (event.effectiveDirective === 'frame-src' || event.violatedDirective.startsWith('frame-src')) {
        left();
      }
    });
    const frame = page.createElement('iframe');
    frame.setAttribute('sandbox', 'allow-scripts');
    frame.setAttribute('referrerpolicy', 'no-referrer');
    frame.setAttribute('allow', '');
    frame.title = 'Web page';
    Object.assign(frame.style, { display: 'block', width: '100%', height: '100%', border: 'none' });
    let loads = 0;
    frame.addEventListener('load', () => {
      loads += 1;
      if (loads === 1) {
        // From here on the holder lets its frame load nothing: leaving is refused as it starts.
        const lock = page.createElement('meta');
        lock.httpEquiv = 'Content-Security-Policy';
        lock.content = "frame-src 'none'";
        page.head.append(lock);
      } else {
        left();
      }
    });
    frame.src = url;
    page.body.append(frame);
  }

  /** A document of this page's own, with no scripts, that holds the page's frame and its own policy for it. */
  async makeHolder() {
    const holder = document.createElement('iframe');
    holder.title = 'Web page';
    const ready = new Promise((resolve) => holder.addEventListener('load', resolve, { once: true }));
    holder.srcdoc = '<!doctype html><html><head></head><body></body></html>';
    this.holder.replaceChildren(holder);
    await ready;
    const page = holder.contentDocument;
    if (!holder.isConnected || !page || !page.body) {
      return null;
    }
    Object.assign(page.documentElement.style, { height: '100%' });
    Object.assign(page.body.style, { margin: '0', height: '100%' });
    return holder;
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
