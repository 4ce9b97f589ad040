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
                const timer = spareCount > 0 ? spare[--spareCount] : { callback: null, delay: 0, args: noArgs, repeat: false, due: 0 };
                spare[spareCount] = undefined;
                timer.callback = callback;
                timer.delay = delay;
                timer.args = args.length === 0 ? noArgs : args;
                timer.repeat = repeat;
                timer.due = time;
                timers.set(id, timer);
                if (time < reported) {
                    report(time);
                }
                return id;
            }
            // Records of ended timers are reused, so a timer set again and again makes little garbage.
            const noArgs = [];
            const spare = [];
            let spareCount = 0;
            function end(id, timer) {
                timers.delete(id);
                timer.callback = null;
                timer.args = noArgs;
                if (spareCount < 64) {
                    spare[spareCount++] = timer;
                }
            }
            function clear(id) {
                const timer = timers.get(id);
                if (timer !== undefined) {
                    end(id, timer);
                }
            }
            // The state of a timer pass, kept between passes so that a pass allocates nothing.
            const dueIds = [];
            const dueRecords = [];
            let collectIds = dueIds;
            let collectRecords = dueRecords;
            let dueCount = 0;
            let tickTime = 0;
            let nextDue = Infinity;
            let ticking = false;
            function collectDue(timer, id) {
                if (timer.due <= tickTime) {
                    collectIds[dueCount] = id;
                    collectRecords[dueCount] = timer;
                    dueCount++;
                }
            }
            function findNext(timer) {
                if (timer.due < nextDue) {
                    nextDue = timer.due;
                }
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
            function handOver(error) {
                fail(error instanceof Error ? error.name + ': ' + error.message : text(error), error instanceof Error ? String(error.stack) : '');
            }
            function guard(call) {
                return () => {
                    try {
                        return call();
                    } catch (error) {
                        handOver(error);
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
            // Callback chains: chain id has slots 2 * id and 2 * id + 1, the second running the due
            // timers first. Reading a slot runs a chain of kind 0, writing a value runs one of kind 1
            // with that value: one entry from the host, no crossing back for the value. The chain's
            // functions run in order; the first error ends the run.
            const chains = {};
            function defineChain(id, kind, ...list) {
                const count = list.length;
                const run = kind === 1
                    ? (value) => {
                        for (let i = 0; i < count; i++) {
                            const fn = list[i];
                            fn(value);
                        }
                    }
                    : () => {
                        for (let i = 0; i < count; i++) {
                            const fn = list[i];
                            fn();
                        }
                    };
                const enter = (timersFirst, value) => {
                    if (timersFirst) {
                        api.tick(now());
                    }
                    try {
                        run(value);
                    } catch (error) {
                        handOver(error);
                    }
                };
                for (const timersFirst of [false, true]) {
                    Object.defineProperty(chains, 2 * id + (timersFirst ? 1 : 0), kind === 1
                        ? { configurable: true, set: (value) => enter(timersFirst, value) }
                        : { configurable: true, get: () => enter(timersFirst, undefined) });
                }
            }
            function forgetChain(id) {
                delete chains[2 * id];
                delete chains[2 * id + 1];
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
                // A pass makes no garbage once its buffers have grown: a collection of the script
                // heap costs the host allocations too, so the frame path leaves nothing to collect.
                tick(time) {
                    // A pass started by a timer callback (through the host) gets buffers of its own.
                    const ids = ticking ? [] : dueIds;
                    const records = ticking ? [] : dueRecords;
                    const outer = ticking;
                    ticking = true;
                    tickTime = time;
                    dueCount = 0;
                    collectIds = ids;
                    collectRecords = records;
                    timers.forEach(collectDue);
                    const count = dueCount;
                    // By due time, then by id: insertion sort, as few are due at once.
                    for (let i = 1; i < count; i++) {
                        const id = ids[i];
                        const record = records[i];
                        let j = i - 1;
                        while (j >= 0 && (records[j].due > record.due || (records[j].due === record.due && ids[j] > id))) {
                            ids[j + 1] = ids[j];
                            records[j + 1] = records[j];
                            j--;
                        }
                        ids[j + 1] = id;
                        records[j + 1] = record;
                    }
                    try {
                        for (let i = 0; i < count; i++) {
                            const id = ids[i];
                            const timer = records[i];
                            if (!timers.has(id)) {
                                continue;
                            }
                            const callback = timer.callback;
                            const args = timer.args;
                            if (timer.repeat) {
                                timer.due = time + Math.max(timer.delay, 1);
                            } else {
                                end(id, timer);
                            }
                            try {
                                if (args.length === 0) {
                                    callback();
                                } else {
                                    callback(...args);
                                }
                            } catch (error) {
                                write(2, 'Timer callback failed: ' + text(error));
                            }
                        }
                    } finally {
                        for (let i = 0; i < count; i++) {
                            records[i] = undefined;
                        }
                        ticking = outer;
                    }
                    nextDue = Infinity;
                    timers.forEach(findNext);
                    report(nextDue);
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
            return [api.wrap, api.declare, api.text, api.watchModule, ticker, api.deferred, api.reject, api.isFunction, calls, defineCall, forgetCalls, chains, defineChain, forgetChain];
        })
        """;
}
