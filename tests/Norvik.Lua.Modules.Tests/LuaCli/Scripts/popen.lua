-- io.popen in both modes, starting this same runner again through arg[-1].
local runner = arg[-1]
io.write("before\n")
local p = assert(io.popen(runner .. " child.lua 0 a b"))
io.write(p:read("a"))
print(p:close())
local w = assert(io.popen(runner .. " child.lua 4", "w"))
w:write("hello child\n")
print(w:close())
local sh = assert(io.popen("printf 'x\\ny\\n'"))
for line in sh:lines() do print("line", line) end
print(sh:close())
print(pcall(io.popen, "true", "rw"))
print("after")
