@echo off
rem Starts the game from this folder; arguments go to the game (for example --backend https://game.example.org).
"%~dp0Oskerfell.exe" %*
