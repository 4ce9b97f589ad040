// The globals the script environment installs besides `native`.

declare function setTimeout(callback: (...args: any[]) => void, delay?: number, ...args: any[]): number;
declare function setInterval(callback: (...args: any[]) => void, delay?: number, ...args: any[]): number;
declare function clearTimeout(id: number): void;
declare function clearInterval(id: number): void;

declare const console: {
    log(...values: any[]): void;
    info(...values: any[]): void;
    debug(...values: any[]): void;
    warn(...values: any[]): void;
    error(...values: any[]): void;
};

/** Set by a script to take down what it built when the host restarts the scripts (the --watch option). */
declare var onScriptReload: (() => void) | undefined;
