#!/usr/bin/env bash
# The long crash test of the save: kills the headless game (SIGKILL) at 200 random moments while the bot plays it
# (--autoplay), most of them right behind a progress write, restarting it on the same data folder and checking the save
# after every kill. Pass another count as the first argument; ROOMRISE_SOAK_SEED=N repeats the plan of an earlier run
# (each run prints its seed, and how many kills fell after progress writes). After each kill the save must be the state
# after one whole change of the game, with its dollars and crystals adding up to what the run earned.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOMRISE_SOAK_KILLS="${1:-200}" dotnet test tests/Desktop.Tests --filter Category=Soak --logger "console;verbosity=detailed"
