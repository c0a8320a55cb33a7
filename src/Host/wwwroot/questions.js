// Questions the page puts to the game's native bridge (a web view asking which address to load):
// each goes to the server with an id and is answered at once there; the answer comes back as an
// "answer" event (sent to every open page: each page's ids are its own). A question left unanswered
// when the connection drops settles with null.

export class NativeQuestions {
  constructor(send) {
    this.send = send;
    this.next = 1;
    this.prefix = `${Date.now().toString(36)}${Math.random().toString(36).slice(2, 8)}`;
    this.waiting = new Map();
  }

  ask(className, name, args = []) {
    const ask = `${this.prefix}-${this.next++}`;
    return new Promise((resolve) => {
      this.waiting.set(ask, resolve);
      if (!this.send({ t: 'ask', ask, class: className, name, args })) {
        this.settle(ask, null);
      }
    });
  }

  answered(event) {
    this.settle(event.ask, event.value ?? null);
  }

  /** The connection is gone: nobody will answer what is waiting. */
  dropAll() {
    for (const ask of [...this.waiting.keys()]) {
      this.settle(ask, null);
    }
  }

  settle(ask, value) {
    const resolve = this.waiting.get(ask);
    if (resolve) {
      this.waiting.delete(ask);
      resolve(value);
    }
  }
}
