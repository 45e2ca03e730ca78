-- Run by popen.lua through arg[-1]: echoes its arguments and a line of standard input.
io.write("child got ", table.concat(arg, ","), "\n")
local line = io.read("l")
if line then print("child read " .. line) end
os.exit(tonumber(arg[1]) or 0)
