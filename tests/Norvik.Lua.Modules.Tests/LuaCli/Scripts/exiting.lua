-- os.exit with a status; pending output is flushed.
io.write("leaving")
os.exit(tonumber(arg[1]) or true)
