// Sample game script: the entry module the host runs at start.
import { FrameCounter, describe } from './frames.mjs';
import { showSampleScreen } from './sample-screen.mjs';

const { Log, Game } = native.Pellam;
const LOG_ALL = 0;
const REPORT_EVERY = 300;

Log.SetLevel(LOG_ALL);
const game = Game.Instance;
Log.Debug('bundle.mjs: started;', describe(game, Game));

// One report after the first frames, then the update callback takes itself off.
const counter = new FrameCounter(REPORT_EVERY);
/** @param {number} dt */
const report = (dt) => {
    if (counter.step(dt)) {
        Log.Debug('bundle.mjs: frame', counter.frames, 'after', counter.elapsed.toFixed(2), 'seconds');
        game.UnScheduleUpdate(report);
    }
};
game.ScheduleUpdate(report);

// The script-built sample screen, shown when the setting "script_sample_screen" is 1.
if (native.Orvane.Engine.Settings.GetInt('script_sample_screen', 0) === 1) {
    const panel = showSampleScreen();
    // A restart of the scripts (--watch) builds the screen anew: the old one goes first.
    globalThis.onScriptReload = () => panel.Dispose();
}

game.NextFrameCall(() => Log.Debug('bundle.mjs: next frame call ran'));
game.RunOnMainThread(() => Log.Debug('bundle.mjs: ran on the main thread'));
game.SetAndroidMessageHandler((message) => Log.Debug('bundle.mjs: Android message:', message));
setTimeout(() => console.log('bundle.mjs: timer fired after one second'), 1000);

Log.Debug('bundle.mjs: update callback, next frame call, main-thread call and Android handler set');
