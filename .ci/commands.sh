# Sourced by the window checks: the game and the tools as a check runs them, as arrays. By default
# the built dlls (built here when missing); with QUORVEX_GAME_EXE and QUORVEX_TOOLS_EXE set, those
# executables (the release check runs every window check against the compiled release that way).
if [ -n "${QUORVEX_GAME_EXE:-}" ]; then
  run_game=("$QUORVEX_GAME_EXE")
else
  [ -f src/Desktop/bin/Debug/net10.0/Quorvex.dll ] || dotnet build src/Desktop -c Debug --nologo -v q
  run_game=(dotnet "$PWD/src/Desktop/bin/Debug/net10.0/Quorvex.dll")
fi
if [ -n "${QUORVEX_TOOLS_EXE:-}" ]; then
  run_tools=("$QUORVEX_TOOLS_EXE")
else
  [ -f tools/Tools/bin/Debug/net10.0/QuorvexTools.dll ] || dotnet build tools/Tools -c Debug --nologo -v q
  run_tools=(dotnet "$PWD/tools/Tools/bin/Debug/net10.0/QuorvexTools.dll")
fi
