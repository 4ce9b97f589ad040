namespace Orvane.Scripting;

public sealed partial class ScriptEnvironment
{
    // Timers, console and promise helpers, installed once per environment. The returned functions
    // are called by the environment; scripts see only the globals.
    private const string RuntimeScript = """
        (function (now, write, due, bindType, describeType, moduleFailed, arg, argCount, fail) {
            const timers = new Map();
            let nextId = 1;
            let reported = Infinity;
            function report(time) {
                reported = time;
                due(time);
            }
            function add(callback, delay, args, repeat) {
                if (typeof callback !== 'function') {
                    throw new TypeError('timer callback is not a function');
                }
                delay = Number(delay);
                if (!(delay > 0)) {
                    delay = 0;
                }
                const id = nextId++;
                const time = now() + delay;
                timers.set(id, { callback, delay, args, repeat, due: time });
                if (time < reported) {
                    report(time);
                }
                return id;
            }
            function clear(id) {
                timers.delete(id);
            }
            function text(value) {
                if (typeof value === 'string') {
                    return value;
                }
                if (value instanceof Error) {
                    return value.stack || String(value);
                }
                if (value !== null && typeof value === 'object') {
                    const proto = Object.getPrototypeOf(value);
                    if (proto === Object.prototype || proto === null || Array.isArray(value)) {
                        try {
                            return JSON.stringify(value);
                        } catch {
                        }
                    }
                }
                return String(value);
            }
            const line = (args) => args.map(text).join(' ');
            globalThis.setTimeout = (callback, delay, ...args) => add(callback, delay, args, false);
            globalThis.setInterval = (callback, delay, ...args) => add(callback, delay, args, true);
            globalThis.clearTimeout = clear;
            globalThis.clearInterval = clear;
            globalThis.console = {
                log: (...args) => write(0, line(args)),
                info: (...args) => write(0, line(args)),
                debug: (...args) => write(0, line(args)),
                warn: (...args) => write(1, line(args)),
                error: (...args) => write(2, line(args)),
            };
            // Bound types: `native.<namespace>.<Type>` is a lazy property; its first read builds the
            // type's record and replaces it with a constructor function carrying the static members.
            const native = {};
            const wrappers = [];
            Object.defineProperty(globalThis, 'native', { value: native, enumerable: false });
            function wrap(id) {
                let wrapper = wrappers[id];
                if (wrapper !== undefined) {
                    return wrapper;
                }
                const type = bindType(id);
                wrapper = function (...args) {
                    return type(...args);
                };
                Object.defineProperty(wrapper, '__nativeType', { value: type });
                for (const entry of describeType(id).split(',')) {
                    if (entry.length < 3) {
                        continue;
                    }
                    const name = entry.slice(2);
                    if (entry[0] === 'm') {
                        wrapper[name] = type[name];
                    } else {
                        Object.defineProperty(wrapper, name, {
                            enumerable: true,
                            get: () => type[name],
                            set: entry[0] === 'w' ? (value) => { type[name] = value; } : undefined,
                        });
                    }
                }
                wrappers[id] = wrapper;
                return wrapper;
            }
            function declare(path, name, id) {
                let space = native;
                for (const segment of path.length === 0 ? [] : path.split('.')) {
                    const existing = Object.getOwnPropertyDescriptor(space, segment);
                    if (existing === undefined) {
                        const next = {};
                        Object.defineProperty(space, segment, { value: next, enumerable: true });
                        space = next;
                    } else if ('value' in existing) {
                        space = existing.value;
                    } else {
                        throw new Error('native.' + path + ' is both a type and a namespace');
                    }
                }
                const holder = space;
                const taken = Object.getOwnPropertyDescriptor(holder, name);
                if (taken !== undefined && !taken.configurable) {
                    // A type of that name was already used (a second copy of a module): it stays.
                    return;
                }
                Object.defineProperty(holder, name, {
                    configurable: true,
                    enumerable: true,
                    get() {
                        const wrapper = wrap(id);
                        Object.defineProperty(holder, name, { value: wrapper, enumerable: true });
                        return wrapper;
                    },
                });
            }
            // Native callbacks call script functions through accessors of `calls`: reading slot
            // 5 * id + k calls the function of callback id with k arguments (3: any number) pulled
            // from the host; writing slot 5 * id + 4 calls it with the written value.
            const calls = {};
            // An error thrown out of an accessor loses its message on the way to the host, so the
            // accessor hands it over itself and the host raises it after the read or write.
            function guard(call) {
                return () => {
                    try {
                        return call();
                    } catch (error) {
                        fail(error instanceof Error ? error.name + ': ' + error.message : text(error), error instanceof Error ? String(error.stack) : '');
                        return undefined;
                    }
                };
            }
            const callers = [
                (fn) => guard(() => fn()),
                (fn) => guard(() => fn(arg(0))),
                (fn) => guard(() => fn(arg(0), arg(1))),
                (fn) => guard(() => {
                    const list = [];
                    for (let i = 0, n = argCount(); i < n; i++) {
                        list.push(arg(i));
                    }
                    return fn(...list);
                }),
            ];
            function defineCall(slot, fn, kind) {
                if (kind === 4) {
                    const send = guard(() => fn(sent));
                    let sent;
                    Object.defineProperty(calls, slot, { configurable: true, set: (value) => { sent = value; send(); sent = undefined; } });
                } else {
                    Object.defineProperty(calls, slot, { configurable: true, get: callers[kind](fn) });
                }
            }
            function forgetCalls(id) {
                for (let k = 0; k < 5; k++) {
                    delete calls[5 * id + k];
                }
            }
            const api = {
                wrap,
                declare,
                text,
                watchModule(completion, module) {
                    Promise.resolve(completion).catch((error) => {
                        const stack = error instanceof Error ? String(error.stack) : '';
                        moduleFailed(module, error instanceof Error ? error.name + ': ' + error.message : text(error), stack);
                    });
                },
                tick(time) {
                    const due = [];
                    for (const [id, timer] of timers) {
                        if (timer.due <= time) {
                            due.push([timer.due, id]);
                        }
                    }
                    due.sort((a, b) => a[0] - b[0] || a[1] - b[1]);
                    for (const [, id] of due) {
                        const timer = timers.get(id);
                        if (timer === undefined) {
                            continue;
                        }
                        if (timer.repeat) {
                            timer.due = time + Math.max(timer.delay, 1);
                        } else {
                            timers.delete(id);
                        }
                        try {
                            timer.callback(...timer.args);
                        } catch (error) {
                            write(2, 'Timer callback failed: ' + text(error));
                        }
                    }
                    let next = Infinity;
                    for (const timer of timers.values()) {
                        next = Math.min(next, timer.due);
                    }
                    report(next);
                },
                deferred() {
                    let resolve;
                    let reject;
                    const promise = new Promise((ok, fail) => {
                        resolve = ok;
                        reject = fail;
                    });
                    return [promise, resolve, reject];
                },
                reject(reject, message) {
                    reject(new Error(message));
                },
                isFunction(value) {
                    return typeof value === 'function';
                },
            };
            // In a fixed order, read by index (see ApiFunction in ScriptEnvironment).
            // Reading index 0 runs the due timers at the clock's time (the cheapest call into scripts).
            const ticker = {};
            Object.defineProperty(ticker, 0, { get: () => api.tick(now()) });
            return [api.wrap, api.declare, api.text, api.watchModule, ticker, api.deferred, api.reject, api.isFunction, calls, defineCall, forgetCalls];
        })
        """;
}
