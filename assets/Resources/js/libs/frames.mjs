// Small helpers for the sample game script.

/** Counts frames and reports every `every`-th one. */
export class FrameCounter {
    /** @param {number} every */
    constructor(every) {
        this.every = every;
        this.frames = 0;
        this.elapsed = 0;
    }

    /**
     * Adds one frame of `dt` seconds; true on every `every`-th frame.
     * @param {number} dt
     */
    step(dt) {
        this.frames += 1;
        this.elapsed += dt;
        return this.frames % this.every === 0;
    }
}

/**
 * A one-line description of the host for the log.
 * @param {native.Pellam.Game | null | undefined} game
 * @param {typeof native.Pellam.Game} Game
 */
export function describe(game, Game) {
    if (game === null || game === undefined) {
        return 'no host';
    }
    return `isDebug=${game.isDebug} debugPort=${Game.JsDebugPort}`;
}
