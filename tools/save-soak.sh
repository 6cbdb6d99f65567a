#!/usr/bin/env bash
# The long crash test of the save: kills the headless game (SIGKILL) at 200 drawn moments while the bot plays it
# (--autoplay), most of them right behind a progress write, restarting it on the same data folder and checking the save
# after every kill. Pass another count as the first argument; ROOMRISE_SOAK_SEED=N draws another plan of kills than the
# fixed one (each run prints its seed, and how many kills fell after progress writes). After each kill the save must be
# a state the game's save really went through, no earlier than what the run had saved before the kill, with its
# dollars and crystals adding up to what the run earned.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOMRISE_SOAK_KILLS="${1:-200}" dotnet test tests/Desktop.Tests --filter Category=CrashKill --logger "console;verbosity=detailed"
