// What the service worker's scope has beside a worker's: the typings describe a dedicated worker's global
// scope, and a project's scripts share one kind of global scope.
declare const Build: string;

interface WorkerGlobalScope {
  readonly registration: ServiceWorkerRegistration;
  readonly clients: Clients;
  skipWaiting(): Promise<void>;
}

interface WorkerGlobalScopeEventMap {
  install: ExtendableEvent;
  activate: ExtendableEvent;
  fetch: FetchEvent;
  message: ExtendableMessageEvent;
}
